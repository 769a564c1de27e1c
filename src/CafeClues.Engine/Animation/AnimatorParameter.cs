namespace CafeClues.Engine.Animation;

/// <summary>A named animator parameter with its authored default.</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0)
    {
        this.name = name;
        this.type = type;
        this.defaultValue = defaultValue;
        value = defaultValue;
    }

    public string name { get; }

    public AnimatorParameterType type { get; }

    public float defaultValue { get; }

    /// <summary>Current value; booleans and triggers are 0 or 1.</summary>
    public float value { get; set; }
}
