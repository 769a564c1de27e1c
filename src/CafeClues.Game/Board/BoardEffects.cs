using System.Collections;
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Animation;
using CafeClues.Engine.Audio;
using CafeClues.Engine.Logging;
using CafeClues.Game.Core;

namespace CafeClues.Game.Board;

/// <summary>
/// The effects every board Part uses: sound effects by name, vibration, floating messages, timed callbacks, the
/// exclamation pop-ups of a served customer and the small pops of scale that answer a move (a counter a reward
/// lands on, a served customer, the level reached).
/// </summary>
public sealed class BoardEffects
{
    private readonly GameField _board;

    public BoardEffects(GameField board) => _board = board;

    public AudioSource? sfxMerge { get; internal set; }
    public AudioSource? sfxWoosh { get; internal set; }
    public AudioSource? sfxBtn { get; internal set; }
    public AudioSource? sfxBox { get; internal set; }
    public AudioSource? sfxOrder { get; internal set; }
    public AudioSource? sfxChapter { get; internal set; }
    public AudioSource? sfxMissionApply { get; internal set; }
    public AudioSource? sfxNewLvl { get; internal set; }

    /// <summary>The clink of a reward landing in the top bar ("reward").</summary>
    public AudioSource? sfxReward { get; internal set; }
    public AudioFader? sfxMusicStory { get; internal set; }
    public AudioFader? sfxMusicPlay { get; internal set; }

    /// <summary>Template of the floating message; its text is the board-is-full message.</summary>
    public GameObject? boardIsFull { get; internal set; }

    /// <summary>The exclamation pop-ups shown when a customer is served.</summary>
    public GameObject[] vowels { get; internal set; } = [];


    /// <summary>Plays a sound effect by name; nothing while "NoSound" is set or the loading screen shows.</summary>
    public void Sfx(string sfx, float pitch)
    {
        if (Backend.HasKey(StoreKeys.NoSound) || (_board.services.Get<GameHooks>().loadingVisible?.Invoke() ?? false))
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
            case "reward":
                Restart(sfxReward, pitch);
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
                PlayCopy(sfxMerge, pitch * 0.9f, Backend.RemoteGetInt("MergeVolume", 65) / 100f);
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

    /// <summary>
    /// Pops <paramref name="target"/>'s scale once (over again when it is popping). Its pop is made on the first
    /// call and kept on the object, so later pops and their frames allocate nothing.
    /// </summary>
    public static ScalePop? Pop(GameObject? target, PopShape shape)
    {
        if (target == null || target.destroyed)
        {
            return null;
        }
        var pop = target.GetComponent<ScalePop>() ?? target.AddComponent<ScalePop>();
        pop.duration = shape.duration;
        pop.amount = shape.amount;
        pop.bounces = shape.bounces;
        pop.Play();
        return pop;
    }

    /// <summary>A light tick (<paramref name="peek"/>) or a pop; nothing while "NoVibrate" is 1.</summary>
    public void Vibrate(bool peek)
    {
        if (Backend.GetInt(StoreKeys.NoVibrate, 0) == 1)
        {
            return;
        }
        _board.services.Get<GameHooks>().haptics.Vibrate(peek);
    }

    /// <summary>Floats a message over the board: a localisation key, or the board-is-full text when empty.</summary>
    public void Message(string text)
    {
        if (boardIsFull == null)
        {
            Log.Info($"message: {text}");
            return;
        }
        var copy = GameObject.Instantiate(boardIsFull, _board.gameObject);
        copy.transform.localScale = Vector3.One;
        if (copy.rectTransform is { } rt)
        {
            rt.anchoredPosition = Vector2.Zero;
        }
        var m = copy.GetComponent<FullBoardMessage>() ?? copy.AddComponent<FullBoardMessage>();
        m.key = text;
        copy.SetActive(true);
    }

    /// <summary>A routine that runs <paramref name="callback"/> after <paramref name="time"/> seconds.</summary>
    public static IEnumerator WaitThenCallback(float time, Action callback)
    {
        yield return Wait.Seconds(time);
        callback();
    }

    /// <summary>Runs <paramref name="callback"/> after <paramref name="time"/> seconds on the board's routines.</summary>
    public void After(float time, Action callback) => _board.StartRoutine(WaitThenCallback(time, callback));

    /// <summary>One exclamation pop-up, drawn among those not showing.</summary>
    public void Wow(Random random)
    {
        var free = 0;
        foreach (var v in vowels)
        {
            if (!v.activeSelf)
            {
                free++;
            }
        }
        if (free == 0)
        {
            return;
        }
        var pick = random.Next(free);
        foreach (var v in vowels)
        {
            if (!v.activeSelf && pick-- == 0)
            {
                _board.StartRoutine(PopUp(v));
                return;
            }
        }
    }

    private static IEnumerator PopUp(GameObject v)
    {
        v.SetActive(true);
        v.SetAsLastSibling();
        var group = v.GetComponent<Engine.UI.CanvasGroup>() ?? v.AddComponent<Engine.UI.CanvasGroup>();
        var t = 0f;
        while (t < 1)
        {
            var s = 0.5f + 1.5f * t;
            v.transform.localScale = new Vector3(s, s, 1);
            group.alpha = t < 0.3f ? t / 0.3f : t <= 0.9f ? 1 : (1 - t) / 0.1f;
            yield return Wait.FixedStep;
            t += Time.deltaTime;
        }
        v.SetActive(false);
    }
}
