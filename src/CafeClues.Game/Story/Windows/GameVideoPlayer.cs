using System.Collections;
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Audio;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Engine.Video;
using CafeClues.Game.Core;
using CafeClues.Game.Story.Clips;
using CafeClues.Game.UI;

namespace CafeClues.Game.Story.Windows;

/// <summary>
/// The story's video player. There is no video decoder here: a clip is a set of still pictures that pan and
/// cross-fade (content/video), timed by the engine's video clock, with subtitles from the text table and a skip
/// button after its first seconds, or from its start for a clip this device has already shown (never under the
/// loading screen, which would take its taps). A clip that cannot
/// be read, or whose pictures are missing, ends at once.
/// </summary>
public sealed class GameVideoPlayer : Component, IPointerUpHandler
{
    /// <summary>Seconds of a clip before it can be skipped.</summary>
    public const float SkipAfter = 3;

    /// <summary>The clip's pictures live beside it in the video folder; sprite paths count from the art folder.</summary>
    public const string PictureRoot = "../" + StoryClipFile.FolderName + "/";

    /// <summary>The surface the pictures are drawn in (a mask of the clip's shape), and its two layers.</summary>
    public GameObject? texture { get; private set; }
    public Image? back { get; private set; }
    public Image? front { get; private set; }

    /// <summary>The clock of the clip.</summary>
    public VideoPlayer? videoPlayer { get; private set; }

    /// <summary>The clip played when the story names none.</summary>
    public string defaultClip { get; private set; } = "";

    public AudioSource? audioSource { get; private set; }

    public Text? subtitle { get; private set; }
    public Text? subtitlecenter { get; private set; }

    /// <summary>The band behind a subtitle in the middle of the picture.</summary>
    public GameObject? centerBand { get; private set; }

    public Button? skip { get; private set; }

    /// <summary>The subtitles of the clip being played.</summary>
    public IReadOnlyList<GameVideoPlayerSubtitle> subtitles { get; private set; } = [];

    /// <summary>True from the start of a clip until its end or skip.</summary>
    public bool playing { get; private set; }

    /// <summary>The clip being played.</summary>
    public StoryClip? clip { get; private set; }

    private bool _skipped;
    private Action? _onDone;
    private Routine? _routine;
    private readonly (ClipShot shot, float alpha)[] _drawn = new (ClipShot, float)[2];
    private readonly Sprite?[] _pictures = new Sprite?[64];
    private Vector2 _surface;

    public static GameVideoPlayer? instance => StoryWindows.instance?.videoPlayer;

    /// <summary>True while a story clip plays.</summary>
    public static bool Playing => instance is { playing: true };

    protected override void Awake() => skip?.onClick.Set(Skip);

    /// <summary>
    /// Ends the clip being played at once, as its Skip button does: on the frame of the tap, not on the clip's next
    /// step. Nothing while the button is not shown.
    /// </summary>
    public void Skip()
    {
        if (!playing || skip == null || !skip.gameObject.activeInHierarchy)
        {
            return;
        }
        _skipped = true;
        if (_routine != null)
        {
            StopRoutine(_routine);
        }
        Finish();
    }

    /// <summary>
    /// A press that began on the clip just before Skip appeared and is released over the button is a tap on it:
    /// the button did not exist to take the press, but the player tapped what they saw.
    /// </summary>
    public void OnPointerUp(PointerEventData e)
    {
        for (var o = e.pointerCurrentRaycast; o != null; o = o.parent)
        {
            if (skip != null && o == skip.gameObject)
            {
                Skip();
                return;
            }
        }
    }

    /// <summary>
    /// Plays the clip <paramref name="clipName"/> (content/video/NAME.clip; <see cref="defaultClip"/> when empty);
    /// <paramref name="onDone"/> runs once when it has ended or been skipped, or at once when it cannot be played.
    /// </summary>
    public void Play(string clipName, Action onDone)
    {
        var earlier = _onDone;
        _onDone = null;
        if (_routine != null)
        {
            StopRoutine(_routine);
            _routine = null;
        }
        earlier?.Invoke();
        gameObject.SetActive(true);
        var loaded = Load(clipName.Length > 0 ? clipName : defaultClip);
        if (loaded == null)
        {
            playing = false;
            gameObject.SetActive(false);
            onDone();
            return;
        }
        clip = loaded;
        subtitles = loaded.subtitles;
        _onDone = onDone;
        _routine = StartRoutine(PlayClip(loaded, clipName.Length > 0 ? clipName : defaultClip));
    }

    /// <summary>The clip and its pictures, or null (logged) when it cannot be played.</summary>
    private StoryClip? Load(string name)
    {
        if (name.Length == 0)
        {
            Log.Warn("story: a video without a clip name ends at once");
            return null;
        }
        var path = StoryClipFile.PathOf(name);
        var text = Resources.LoadText(path);
        if (text == null)
        {
            Log.Warn($"story: no clip {path}; the video ends at once");
            return null;
        }
        StoryClip read;
        try
        {
            read = StoryClipFile.Parse(text, path);
        }
        catch (ContentFormatException e)
        {
            Log.Warn($"story: {e.Message}; the video ends at once");
            return null;
        }
        if (read.shots.Count > _pictures.Length)
        {
            Log.Warn($"story: {path} has more than {_pictures.Length} shots; the video ends at once");
            return null;
        }
        for (var i = 0; i < read.shots.Count; i++)
        {
            var picture = read.shots[i].picture;
            var sprite = picture.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
                ? Resources.LoadSprite(PictureRoot + picture[..^4])
                : null;
            if (sprite == null)
            {
                Log.Warn($"story: {path}:{read.shots[i].line}: no picture {picture}; the video ends at once");
                return null;
            }
            _pictures[i] = sprite;
        }
        return read;
    }

    /// <summary>Seconds of the clip being played before it can be skipped: none for a clip this device has shown.</summary>
    public float skipAfter { get; private set; } = SkipAfter;

    private string _playedName = "";

    private IEnumerator PlayClip(StoryClip played, string name)
    {
        playing = true;
        _skipped = false;
        _playedName = name;
        skipAfter = Backend.HasSeen(Backend.ClipSeenMark(name)) ? 0 : SkipAfter;
        skip?.gameObject.SetActive(false);
        HideSubtitles();
        texture?.SetActive(false);
        FitSurface(played);
        if (videoPlayer != null)
        {
            videoPlayer.clip = StoryClipFile.PathOf(name);
            videoPlayer.length = played.length;
            videoPlayer.Prepare();
            while (!videoPlayer.isPrepared)
            {
                yield return Wait.Seconds(1);
            }
            videoPlayer.Play();
        }
        texture?.SetActive(true);
        skip?.gameObject.SetActive(skipAfter <= 0 && !Loading.Visible);
        DrawAt(0);
        if (audioSource != null && played.music.Length > 0 && !Backend.HasKey(StoreKeys.NoMusic))
        {
            audioSource.clip = new AudioClip("audio/" + played.music, 0, streamed: true);
            audioSource.Play();
        }
        while (true)
        {
            yield return Wait.FixedStep;
            if (videoPlayer == null || !videoPlayer.isPlaying || _skipped)
            {
                Finish();
                yield break;
            }
            var time = (float)videoPlayer.time;
            // the loading screen, while it fades, lies over the clip and takes the taps: Skip waits until it has gone
            // the loading screen, while it fades, lies over the clip and would take the taps: Skip waits for it to go
            skip?.gameObject.SetActive(time >= skipAfter && !Loading.Visible);
            HideSubtitles();
            if (played.SubtitleAt(time) is { } line)
            {
                var shown = line.center ? subtitlecenter : subtitle;
                if (shown != null)
                {
                    var words = LocalizedString.Localize(line.subtitle);
                    WindowUi.SetText(subtitle, words);
                    WindowUi.SetText(subtitlecenter, words);
                    shown.gameObject.SetActive(true);
                    if (line.center)
                    {
                        centerBand?.SetActive(true);
                    }
                }
            }
        }
    }

    private void Finish()
    {
        _routine = null;
        // watched to its end or skipped: the next time it plays, it can be skipped from its first moment
        Backend.MarkSeen(Backend.ClipSeenMark(_playedName));
        skip?.gameObject.SetActive(false);
        texture?.SetActive(false);
        audioSource?.Stop();
        playing = false;
        gameObject.SetActive(false);
        var done = _onDone;
        _onDone = null;
        done?.Invoke();
    }

    protected override void Update()
    {
        if (playing && clip != null && videoPlayer != null && videoPlayer.isPlaying)
        {
            DrawAt((float)videoPlayer.time);
        }
    }

    private void HideSubtitles()
    {
        subtitle?.gameObject.SetActive(false);
        subtitlecenter?.gameObject.SetActive(false);
        centerBand?.SetActive(false);
    }

    /// <summary>The surface takes the clip's proportions across the screen's width.</summary>
    private void FitSurface(StoryClip played)
    {
        if (texture?.rectTransform is { } rt)
        {
            var w = rt.sizeDelta.X;
            _surface = new Vector2(w, w * played.height / played.width);
            rt.sizeDelta = _surface;
        }
    }

    /// <summary>Puts the shots of clip time <paramref name="time"/> on the two layers.</summary>
    public void DrawAt(float time)
    {
        if (clip == null)
        {
            return;
        }
        var n = clip.ShotsAt(time, _drawn);
        Layer(back, n > 0 ? 0 : -1, time);
        Layer(front, n > 1 ? 1 : -1, time);
    }

    private void Layer(Image? layer, int drawnIndex, float time)
    {
        if (layer == null)
        {
            return;
        }
        if (drawnIndex < 0)
        {
            layer.enabled = false;
            return;
        }
        var (shot, alpha) = _drawn[drawnIndex];
        layer.enabled = true;
        layer.sprite = _pictures[IndexOf(shot)];
        layer.color = Color.white.WithAlpha(alpha);
        var view = shot.ViewAt(time);
        var size = _surface * view.zoom;
        // the view's point sits at the surface's centre, but the surface never looks past the picture's edge
        var ox = Math.Clamp((0.5f - view.x) * size.X, -(size.X - _surface.X) / 2, (size.X - _surface.X) / 2);
        var oy = Math.Clamp((view.y - 0.5f) * size.Y, -(size.Y - _surface.Y) / 2, (size.Y - _surface.Y) / 2);
        if (layer.rectTransform is { } rt)
        {
            rt.sizeDelta = size;
            rt.anchoredPosition = new Vector2(ox, oy);
        }
    }

    private int IndexOf(ClipShot shot)
    {
        var shots = clip!.shots;
        for (var i = 0; i < shots.Count; i++)
        {
            if (ReferenceEquals(shots[i], shot))
            {
                return i;
            }
        }
        return 0;
    }

    /// <summary>Builds the player, hidden, under <paramref name="parent"/>.</summary>
    public static GameVideoPlayer Create(GameObject parent)
    {
        var root = WindowUi.Cover(nameof(GameVideoPlayer), parent, Color.black);
        var w = root.AddComponent<GameVideoPlayer>();
        w.videoPlayer = root.AddComponent<VideoPlayer>();
        var surface = WindowUi.Node("texture", root, 0, 120, Canvas.ReferenceWidth, Canvas.ReferenceWidth * 9 / 16);
        surface.AddComponent<Mask>();
        w.texture = surface;
        w.back = WindowUi.Picture("back", surface, 0, 0, 10, 10, "");
        w.front = WindowUi.Picture("front", surface, 0, 0, 10, 10, "");
        w.back.preserveAspect = w.front.preserveAspect = false;
        var band = WindowUi.Panel("centerBand", surface, 0, 0, Canvas.ReferenceWidth, 200, new Color(0, 0, 0, 0.45f), 0);
        w.centerBand = band.gameObject;
        w.subtitlecenter = StoryUi.Label("subtitlecenter", root, 0, 120, 980, 200, 66);
        w.subtitlecenter.color = WindowUi.Gold;
        w.subtitle = StoryUi.Label("subtitle", root, 0, -400, 960, 260, 46, bold: false);
        w.subtitle.color = WindowUi.Paper;
        w.audioSource = new GameObject("audio", root).AddComponent<AudioSource>();
        w.skip = StoryUi.TextButton("skip", root, 380, -820, 220, 96, "talk_skip", WindowUi.Accent, 42);
        w.skip.gameObject.SetActive(false);
        w.defaultClip = "season1_opening";
        return w;
    }
}
