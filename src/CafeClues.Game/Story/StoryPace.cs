namespace CafeClues.Game.Story;

/// <summary>
/// How fast the story's scenes play, one for the run (<c>services.Get&lt;StoryPace&gt;()</c>). A tap while a scene
/// plays on the location, with no line or card on screen, hurries the rest of that scene: walks, camera moves and
/// waits go <see cref="HurryFactor"/> times as fast until the scene's stacks have all ended. The first time a
/// scene keeps the player waiting, a small hint says so.
/// </summary>
public sealed class StoryPace
{
    /// <summary>How many times as fast a hurried scene plays.</summary>
    public const float HurryFactor = 3;

    /// <summary>Seconds a scene plays without asking for a tap before the hint shows (once).</summary>
    public const float HintDelaySeconds = 1;

    /// <summary>Longest a story walk (one leg) takes at its own pace: a slower one is sped up to fit.</summary>
    public const float MaxWalkLegSeconds = 5;

    /// <summary>The text key of the hint.</summary>
    public const string HintKey = "story_tap_to_hurry";

    /// <summary>The scene under way was hurried by a tap.</summary>
    public bool hurried { get; private set; }

    /// <summary>The hint is on screen.</summary>
    public bool hintVisible { get; private set; }

    /// <summary>The factor every scene timer multiplies its seconds by.</summary>
    public float factor => hurried ? HurryFactor : 1;

    /// <summary>A tap during a scene: the rest of it plays faster, and the hint has done its work.</summary>
    public void Hurry()
    {
        hurried = true;
        hintVisible = false;
    }

    public void ShowHint() => hintVisible = true;

    public void HideHint() => hintVisible = false;

    /// <summary>The scene is over: the next one starts at its own pace.</summary>
    public void SceneOver()
    {
        hurried = false;
        hintVisible = false;
    }
}
