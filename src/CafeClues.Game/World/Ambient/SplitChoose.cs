using CafeClues.Engine;
using CafeClues.Game.Core;

namespace CafeClues.Game.World.Ambient;

/// <summary>Shows one of two variants by a configuration value: b when it is true, else a.</summary>
public sealed class SplitChoose : Component
{
    public GameObject? a;

    public GameObject? b;

    /// <summary>The configuration key.</summary>
    public string variable = "";

    protected override void Start()
    {
        var useB = Backend.RemoteGetBool(variable, false);
        b?.SetActive(useB);
        a?.SetActive(!useB);
    }
}
