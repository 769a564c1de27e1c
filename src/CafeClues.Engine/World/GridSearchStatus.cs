namespace CafeClues.Engine.World;

public enum GridSearchStatus
{
    /// <summary>No search has begun.</summary>
    Idle,

    /// <summary>Begun and not finished: more steps are needed.</summary>
    Running,

    Found,

    NotFound,
}
