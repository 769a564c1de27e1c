using System.Collections;
using CafeClues.Engine;
using CafeClues.Engine.Audio;
using CafeClues.Engine.Logging;
using CafeClues.Game.Core;

namespace CafeClues.Game.Board;

/// <summary>Sounds, vibration, floating messages and timed callbacks shared by the board.</summary>
public sealed partial class GameField
{
    public AudioSource? sfxMerge;
    public AudioSource? sfxWoosh;
    public AudioSource? sfxBtn;
    public AudioSource? sfxBox;
    public AudioSource? sfxOrder;
    public AudioSource? sfxChapter;
    public AudioSource? sfxMissionApply;
    public AudioSource? sfxNewLvl;
    public AudioFader? sfxMusicStory;
    public AudioFader? sfxMusicPlay;

    /// <summary>Where vibration goes; desktops log it.</summary>
    public static IHaptics haptics { get; set; } = new LoggingHaptics();

    /// <summary>Whether the loading screen covers the game (no sounds play then).</summary>
    public static Func<bool>? loadingVisible { get; set; }

    /// <summary>Plays a sound effect by name; nothing while StoreKeys.NoSound is set or the loading screen shows.</summary>
    public void Sfx(string sfx, float pitch)
    {
        if (Backend.HasKey(StoreKeys.NoSound) || (loadingVisible?.Invoke() ?? false))
        {
            return;
        }
        switch (sfx)
        {
            case "btn":
                Restart(sfxBtn, pitch);
                break;
            case "order":
                Restart(sfxOrder, pitch);
                break;
            case "window":
                Restart(sfxWoosh, pitch);
                break;
            case "newlvl":
                Restart(sfxNewLvl, pitch);
                break;
            case "chaptertitle":
                sfxChapter?.Play();
                break;
            case "missionapply":
                sfxMissionApply?.Play();
                break;
            case "box":
                PlayCopy(sfxBox, 1, 0.5f);
                break;
            case "merge":
                PlayCopy(sfxMerge, pitch * 0.9f, BoardTuning.MergeVolume / 100f);
                break;
        }
    }

    private static void Restart(AudioSource? source, float pitch)
    {
        if (source == null)
        {
            return;
        }
        source.pitch = pitch;
        source.Play();
    }

    /// <summary>A short-lived copy so that quick repeats overlap instead of cutting each other off.</summary>
    private static void PlayCopy(AudioSource? source, float pitch, float volume)
    {
        if (source == null)
        {
            return;
        }
        var copy = GameObject.Instantiate(source, source.gameObject.parent);
        copy.gameObject.name = source.gameObject.name;
        copy.pitch = pitch;
        copy.volume = volume;
        copy.Play();
        GameObject.Destroy(copy.gameObject, 2);
    }

    /// <summary>A light tick (<paramref name="peek"/>) or a pop; nothing while StoreKeys.NoVibrate is 1.</summary>
    public void Vibrate(bool peek)
    {
        if (Backend.GetInt(StoreKeys.NoVibrate, 0) == 1)
        {
            return;
        }
        haptics.Vibrate(peek);
    }

    /// <summary>Floats a message over the board: a localisation key, or the board-is-full text when empty.</summary>
    public void Message(string text)
    {
        if (boardIsFull == null)
        {
            Log.Info($"message: {text}");
            return;
        }
        var copy = GameObject.Instantiate(boardIsFull, gameObject);
        copy.transform.localScale = System.Numerics.Vector3.One;
        if (copy.rectTransform is { } rt)
        {
            rt.anchoredPosition = System.Numerics.Vector2.Zero;
        }
        var m = copy.GetComponent<FullBoardMessage>() ?? copy.AddComponent<FullBoardMessage>();
        m.key = text;
        copy.SetActive(true);
    }

    /// <summary>Runs <paramref name="callback"/> after <paramref name="time"/> seconds.</summary>
    public IEnumerator waitThenCallback(float time, Action callback)
    {
        yield return Wait.Seconds(time);
        callback();
    }

    /// <summary>The ease-in-out-back curve of window animations, with its start shifted by 0.3 and no negative values.</summary>
    public static float easeInOutBack(float x) => UI.GameWindow.EaseInOutBack(x);
}
