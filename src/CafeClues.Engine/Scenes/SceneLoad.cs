namespace CafeClues.Engine;

/// <summary>A scene load in progress; done once the new scene has been built.</summary>
public sealed class SceneLoad : IWaitable
{
    internal SceneLoad(string sceneName) => this.sceneName = sceneName;

    public string sceneName { get; }

    public bool isDone { get; internal set; }

    /// <summary>0 until the load has finished, then 1.</summary>
    public float progress => isDone ? 1 : 0;
}
