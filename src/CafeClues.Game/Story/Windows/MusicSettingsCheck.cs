using CafeClues.Engine;
using CafeClues.Engine.Audio;
using CafeClues.Game.Core;

namespace CafeClues.Game.Story.Windows;

/// <summary>
/// Keeps a background music player quiet while it should be: music switched off in the settings, a story clip
/// playing (it brings its own sound) or the chapter-begin card on screen. It fades out at one unit a second and
/// stops; once the music may play again it starts over from silence and fades back up to its own volume.
/// </summary>
public sealed class MusicSettingsCheck : Component
{
    /// <summary>Volume units a second, in and out.</summary>
    public const float FadeSpeed = 1;

    public AudioSource? source { get; internal set; }

    /// <summary>The player's own volume, remembered when it is created.</summary>
    public float defaultVolume { get; private set; } = 1;

    /// <summary>Whether the music is meant to be silent; it starts so.</summary>
    public bool silent { get; private set; } = true;

    /// <summary>Whether the story or the settings want the background music quiet now.</summary>
    public static bool MustBeSilent() => Backend.GetInt(StoreKeys.NoMusic, 0) != 0 || StoryHoldsMusic();

    /// <summary>Whether the story wants the background music quiet: a clip plays or the chapter-begin card shows.</summary>
    public static bool StoryHoldsMusic() => GameVideoPlayer.Playing || ChapterBegin.IsVisible();

    protected override void Awake()
    {
        source ??= GetComponent<AudioSource>();
        if (source != null)
        {
            defaultVolume = source.volume;
            source.volume = 0;
        }
    }

    protected override void Update()
    {
        if (source == null)
        {
            return;
        }
        var quiet = MustBeSilent();
        if (quiet != silent)
        {
            silent = quiet;
            if (!quiet)
            {
                source.volume = 0;
                source.Play();
            }
        }
        var dt = Time.deltaTime;
        if (silent)
        {
            if (source.volume > 0)
            {
                source.volume = MathF.Max(0, source.volume - FadeSpeed * dt);
            }
            if (source.volume <= 0 && source.isPlaying)
            {
                source.Stop();
            }
        }
        else if (source.volume < defaultVolume)
        {
            source.volume = MathF.Min(defaultVolume, source.volume + FadeSpeed * dt);
        }
    }
}
