namespace CafeClues.Engine;

/// <summary>A service the runtime calls at fixed points of every frame (network answers, settings flush).</summary>
public interface IFrameHook
{
    /// <summary>Before routines are resumed: hand results that arrived from other threads to the frame.</summary>
    void BeforeRoutines();

    /// <summary>After the draw list and the destroys: write what changed.</summary>
    void EndOfFrame();
}
