using CafeClues.Engine.UI;

namespace CafeClues.Game.Board;

/// <summary>Shows a number in a text, making a new string only when the number changes.</summary>
public sealed class NumberText
{
    private int _value;
    private string? _text;

    /// <summary>Shows <paramref name="value"/>; true when it is higher than the number shown before (not on the first show).</summary>
    public bool Show(Text? target, int value)
    {
        if (target == null)
        {
            return false;
        }
        var rose = false;
        if (_text == null || value != _value)
        {
            rose = _text != null && value > _value;
            _value = value;
            _text = GameField.Decimal(value);
        }
        if (!ReferenceEquals(target.text, _text))
        {
            target.text = _text;
        }
        return rose;
    }
}
