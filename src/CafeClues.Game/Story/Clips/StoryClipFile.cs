/*
 * Turns the text of a clip into a StoryClip in two passes. The first goes line by line, checks
 * each statement by itself and collects shot drafts and subtitles; from, to and fade lines change
 * the draft of the nearest shot line above them. The second needs the complete list: it places the
 * shots on the clip's time line, overlapped by their fades, and checks what depends on a neighbour
 * or on the total length. The first fault throws, so a caller gets a complete clip or none.
 */
using System.Globalization;
using CafeClues.Game.Core;

namespace CafeClues.Game.Story.Clips;

/// <summary>
/// Reads a story clip ("video/NAME.clip" of the content folder; format in content/video/README.md). A fault stops
/// the read with a <see cref="ContentFormatException"/> naming the file and the line.
/// </summary>
public static class StoryClipFile
{
    public const string FolderName = "video";
    public const string Extension = ".clip";

    /// <summary>The content-relative path of a clip by name, e.g. "video/season1_opening.clip".</summary>
    public static string PathOf(string name) => FolderName + "/" + name + Extension;

    public static StoryClip Parse(string text, string fileName)
    {
        int width = 0, height = 0;
        string? music = null;
        var shots = new List<ShotDraft>();
        var subtitles = new List<GameVideoPlayerSubtitle>();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            // A # starts a comment even inside a word: "shot a#b 3" is read as "shot a" and faults
            // for its missing seconds. Splitting at \r as well lets files with Windows line ends
            // through.
            var hash = raw.IndexOf('#');
            var words = (hash >= 0 ? raw[..hash] : raw).Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }
            var line = lineNo;
            ContentFormatException Fault(string problem) => new(fileName, line, problem);
            float Number(int i, string what)
            {
                // TryParse also accepts NaN and infinities. NaN would pass range checks such as
                // "seconds <= 0", as its comparisons are false, so only finite numbers go on.
                if (i >= words.Length || !float.TryParse(words[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
                    || !float.IsFinite(v))
                {
                    throw Fault($"expected {what} as a number");
                }
                return v;
            }
            void Count(int min, int max, string form)
            {
                if (words.Length < min || words.Length > max)
                {
                    throw Fault("expected " + form);
                }
            }
            // The last draft is the open shot. Repeating from, to or fade under one shot
            // overwrites the earlier value.
            ShotDraft Shot() => shots.Count > 0 ? shots[^1] : throw Fault($"\"{words[0]}\" belongs to a shot: a shot line comes first");
            ClipView View()
            {
                Count(4, 4, words[0] + " X Y ZOOM");
                var v = new ClipView(Number(1, "X"), Number(2, "Y"), Number(3, "ZOOM"));
                if (v.x < 0 || v.x > 1 || v.y < 0 || v.y > 1 || v.zoom < 1)
                {
                    throw Fault("expected X and Y between 0 and 1 and a ZOOM of at least 1");
                }
                return v;
            }
            switch (words[0])
            {
                case "size":
                    Count(3, 3, "size WIDTH HEIGHT");
                    // A width above 0 doubles as the mark that a size line was read, which holds
                    // because smaller sizes are refused below.
                    if (width > 0)
                    {
                        throw Fault("a clip has one size");
                    }
                    // The cast cuts fractions: 640.9 becomes 640, and 0.5 becomes 0 and is
                    // refused.
                    width = (int)Number(1, "WIDTH");
                    height = (int)Number(2, "HEIGHT");
                    if (width <= 0 || height <= 0)
                    {
                        throw Fault("expected a size above 0");
                    }
                    break;
                case "music":
                    Count(2, 2, "music NAME");
                    if (music != null)
                    {
                        throw Fault("a clip has one music");
                    }
                    music = words[1];
                    break;
                case "shot":
                    Count(3, 3, "shot PICTURE SECONDS");
                    var seconds = Number(2, "SECONDS");
                    if (seconds <= 0)
                    {
                        throw Fault("expected a shot longer than 0 seconds");
                    }
                    // Two dots are refused anywhere in the name, so "a..b" faults as well as
                    // "../a".
                    if (words[1].Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(words[1]))
                    {
                        throw Fault("expected a picture inside the clip folder");
                    }
                    shots.Add(new ShotDraft(words[1], seconds, line));
                    break;
                case "from":
                    Shot().from = View();
                    break;
                case "to":
                    Shot().to = View();
                    break;
                case "fade":
                    Count(2, 2, "fade SECONDS");
                    var fade = Number(1, "SECONDS");
                    // Only the shot's own length is known here; the next shot may not have been
                    // read yet, so its length is checked after the loop.
                    if (fade < 0 || fade > Shot().seconds)
                    {
                        throw Fault("expected a fade between 0 and the shot's own length");
                    }
                    Shot().fade = fade;
                    Shot().fadeLine = line;
                    break;
                case "subtitle":
                    Count(4, 5, "subtitle START END KEY [center]");
                    if (words.Length == 5 && words[4] != "center")
                    {
                        throw Fault($"expected \"center\" or nothing after the key, not \"{words[4]}\"");
                    }
                    var start = Number(1, "START");
                    var end = Number(2, "END");
                    if (start < 0 || end <= start)
                    {
                        throw Fault("expected 0 <= START < END");
                    }
                    subtitles.Add(new GameVideoPlayerSubtitle(start, end, words[3], words.Length == 5));
                    break;
                default:
                    throw Fault($"unknown statement \"{words[0]}\"");
            }
        }
        if (width == 0)
        {
            throw new ContentFormatException(fileName, 0, "expected a size line");
        }
        if (shots.Count == 0)
        {
            throw new ContentFormatException(fileName, 0, "expected at least one shot");
        }
        var built = new List<ClipShot>(shots.Count);
        var at = 0f;
        for (var i = 0; i < shots.Count; i++)
        {
            var s = shots[i];
            var last = i == shots.Count - 1;
            // A fade plays over the start of the next shot, so it needs one that lasts at least as
            // long. The fault points at the fade line kept in the draft.
            if (s.fade > 0 && (last || s.fade > shots[i + 1].seconds))
            {
                throw new ContentFormatException(fileName, s.fadeLine,
                    last ? "the last shot has no shot to fade into" : "expected a fade no longer than the next shot");
            }
            // Without a from line the shot starts at the whole picture; without a to line it stays
            // at its start view. A lone to line therefore pans from the whole picture.
            var from = s.from ?? ClipView.Whole;
            built.Add(new ClipShot(s.picture, at, s.seconds, from, s.to ?? from, s.fade, s.line));
            // The next shot starts when this one begins to fade. Shots of 5 s with a fade of 1 s
            // and then 4 s start at 0 and 4, and the clip is 8 s long, not 9.
            at += s.seconds - s.fade;
        }
        var clip = new StoryClip(width, height, music ?? "", built, subtitles);
        var lastEnd = subtitles.Count == 0 ? 0 : subtitles.Max(t => t.end);
        // The small margin keeps rounding in the summed float starts from refusing a subtitle that
        // ends with the clip.
        if (lastEnd > clip.length + 0.001f)
        {
            throw new ContentFormatException(fileName, 0,
                string.Create(CultureInfo.InvariantCulture, $"a subtitle ends at {lastEnd} s, after the clip's end at {clip.length} s"));
        }
        return clip;
    }

    /// <summary>
    /// A shot while its lines are still being read. It becomes a ClipShot only in the second pass,
    /// once its start is known.
    /// </summary>
    private sealed class ShotDraft(string picture, float seconds, int line)
    {
        public readonly string picture = picture;
        public readonly float seconds = seconds;
        public readonly int line = line;
        public ClipView? from;
        public ClipView? to;
        public float fade { get; internal set; }
        public int fadeLine { get; internal set; }
    }
}
