namespace CafeClues.Game.Story;

/// <summary>
/// What the story asks of the loaded location scene: actors, move points, views, animators and the location
/// camera. Every method must finish (call its callback once) even when the named target is missing.
/// </summary>
public interface IStoryScene
{
    /// <summary>
    /// Resolves a walk when it is queued: the actor's object name and the isometric x and y of the move point,
    /// or false when either is missing.
    /// </summary>
    bool TryGetWalkTarget(string characterUid, string toPointUid, out string entityName, out float isoX, out float isoY);

    void Walk(string characterUid, string toPointUid, float speedMultiply, bool isPlayAnimation, Action onArrived);

    /// <summary>Places an actor on a move point at once.</summary>
    void PlaceOnPoint(string entityName, string pointUid);

    void SetupAnim(string entityName, string animationUid);

    /// <summary>Resets every animator parameter of the actor to its default.</summary>
    void ResetAnim(string characterUid);

    /// <summary>Shows or hides a scene object (a view with its animation).</summary>
    void SetActive(string viewName, bool value);

    /// <summary>Plays an animator state; false when there is nothing to play.</summary>
    bool Play(string entityName, string animationUid, out float stateLength);

    /// <summary>Turns an actor to a named facing; false when there is no such actor.</summary>
    bool SetState(string viewName, string stateName);

    void MoveCamera(string entityName, float timeSeconds, float zoom, float zoomTimeSeconds, bool zoomWithEasing, Action onArrived);

    void CameraTo(string entityName, float speedMultiply, float zoom, bool zoomWithEasing, Action onArrived);

    /// <summary>Collects the move points, views, actors and iso views of the scenes now loaded.</summary>
    void RebuildRegistries();

    /// <summary>Whether something the story moves is under way on screen: an actor walking, the view moving.</summary>
    bool Moves() => false;

    /// <summary>Shows or hides an entity directly, without its animation (restoring a saved state).</summary>
    void RestoreActive(string entityName, bool active);

    /// <summary>Puts an actor at an isometric position at once (restoring a saved state).</summary>
    void RestorePosition(string entityName, float isoX, float isoY);
}
