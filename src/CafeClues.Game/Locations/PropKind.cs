namespace CafeClues.Game.Locations;

/// <summary>What a placed thing of a location is to the story.</summary>
public enum PropKind
{
    /// <summary>Furniture and decoration: drawn and sorted, not addressed by scripts.</summary>
    Object,

    /// <summary>Shown and hidden by scripts, optionally with a pop animation.</summary>
    View,

    /// <summary>An object with an animator whose named states scripts play.</summary>
    IsoView,

    /// <summary>An object with named states, each with its own picture.</summary>
    State,
}
