using CafeClues.Engine.UI;

namespace CafeClues.Game.Board;

/// <summary>Shows a number in a text, making a new string only when the number changes.</summary>
public sealed class NumberText
{
    private int _value;
    private string? _text;

    public void Show(Text? target, int value)
    {
        if (target == null)
        {
            return;
        }
        if (_text == null || value != _value)
        {
            _value = value;
            _text = GameField.Decimal(value);
        }
        if (!ReferenceEquals(target.text, _text))
        {
            target.text = _text;
        }
    }
}
