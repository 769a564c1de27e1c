using Raylib_cs;

namespace CafeClues.Desktop.Audio;

/// <summary>One playing clip: an alias of a loaded sound (so that several can overlap) or a music stream of its own.</summary>
internal sealed class RaylibVoice
{
    public int id;
    public bool isMusic;
    public bool loop;
    public Sound sound;
    public Music music;
}
