/*
 * Meets the scene contract without any scene: requests are logged through Skip, and those with a
 * callback call it before returning. Methods that report success return false, so callers see a
 * missing target. It keeps no state, so calls may come in any order.
 */
using CafeClues.Engine.Logging;

namespace CafeClues.Game.Story;

/// <summary>Stand-in until the location scenes are wired: logs each request and finishes it at once.</summary>
public sealed class LoggingStoryScene : IStoryScene
{
    /// <summary>
    /// The out values must be assigned even on failure; the false result marks them as no real
    /// target.
    /// </summary>
    public bool TryGetWalkTarget(string characterUid, string toPointUid, out string entityName, out float isoX, out float isoY)
    {
        entityName = "";
        isoX = 0;
        isoY = 0;
        return false;
    }

    /// <summary>
    /// The callback runs inside this call, so the caller's next step may start before Walk returns.
    /// Logging first keeps the log in request order.
    /// </summary>
    public void Walk(string characterUid, string toPointUid, float speedMultiply, bool isPlayAnimation, Action onArrived)
    {
        Skip($"Walk {characterUid} to {toPointUid}");
        onArrived();
    }

    public void PlaceOnPoint(string entityName, string pointUid) => Skip($"place {entityName} on {pointUid}");

    public void SetupAnim(string entityName, string animationUid) => Skip($"SetupAnim {entityName} {animationUid}");

    public void ResetAnim(string characterUid) => Skip($"reset animator of {characterUid}");

    public void SetActive(string viewName, bool value) => Skip($"SetActive {viewName} {value}");

    /// <summary>
    /// A length of 0 goes with the false result, leaving no animation time to wait for.
    /// </summary>
    public bool Play(string entityName, string animationUid, out float stateLength)
    {
        Skip($"Play {entityName} {animationUid}");
        stateLength = 0;
        return false;
    }

    public bool SetState(string viewName, string stateName)
    {
        Skip($"SetState {viewName} {stateName}");
        return false;
    }

    public void MoveCamera(string entityName, float timeSeconds, float zoom, float zoomTimeSeconds, bool zoomWithEasing, Action onArrived)
    {
        Skip($"MoveCamera to {entityName}");
        onArrived();
    }

    public void CameraTo(string entityName, float speedMultiply, float zoom, bool zoomWithEasing, Action onArrived)
    {
        Skip($"CameraTo {entityName}");
        onArrived();
    }

    /// <summary>
    /// Nothing is collected here, so there is nothing to rebuild.
    /// </summary>
    public void RebuildRegistries()
    {
    }

    public void RestoreActive(string entityName, bool active) => Skip($"restore {entityName} active={active}");

    public void RestorePosition(string entityName, float isoX, float isoY) => Skip($"restore {entityName} at {isoX},{isoY}");

    private static void Skip(string what) => Log.Info("story: no location scene for " + what + "; finished at once");
}
