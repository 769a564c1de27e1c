using System.Globalization;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;

namespace CafeClues.Game.Story.Windows;

/// <summary>
/// The pictures of a chapter: its folder "chapters/s" + season + "c" + number (two digits each, as in s01c03) holds
/// "ChapterCover" and "Mission_" + (mission index + 1). A chapter shipped without pictures of its own (one
/// published on the backend later: its folder has no cover) shows those of the nearest chapter shipped with
/// pictures: of its season, the one before it first, else of the nearest season.
/// </summary>
public static class ChapterArt
{
    public const string Root = "chapters";

    public const string CoverName = "ChapterCover";

    public static string Folder(int season, int num) =>
        Root + "/s" + season.ToString("D2", CultureInfo.InvariantCulture) + "c" + num.ToString("D2", CultureInfo.InvariantCulture);

    public static string MissionName(int missionIndex) => "Mission_" + (missionIndex + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The chapter's cover, or the stand-in's when it has none; null when no chapter ships one.</summary>
    public static Sprite? Cover(int season, int num) => Resources.LoadSprite(ArtFolder(season, num) + "/" + CoverName);

    /// <summary>
    /// A mission's picture. A chapter with pictures of its own shows its own or none (a missing one leaves the
    /// image as it was); one without shows the stand-in's picture of that mission, else the stand-in's cover.
    /// </summary>
    public static Sprite? MissionCover(int season, int num, int missionIndex)
    {
        var folder = ArtFolder(season, num);
        var own = folder == Folder(season, num);
        return Resources.LoadSprite(folder + "/" + MissionName(missionIndex))
            ?? (own ? null : Resources.LoadSprite(folder + "/" + CoverName));
    }

    /// <summary>Whether the chapter was shipped with pictures of its own: its folder holds a cover.</summary>
    public static bool HasOwnArt(int season, int num) => Resources.LoadSprite(Folder(season, num) + "/" + CoverName) != null;

    /// <summary>
    /// The folder the chapter's pictures come from: its own when it has a cover, else that of the chapter shipped
    /// with a cover nearest to it (same season before other seasons, earlier chapters before later ones at the
    /// same distance, nearer seasons first and in them their first chapter); its own when none ships a cover.
    /// </summary>
    public static string ArtFolder(int season, int num)
    {
        if (HasOwnArt(season, num))
        {
            return Folder(season, num);
        }
        var best = (found: false, s: 0, c: 0);
        foreach (var (s, c) in ShippedFolders())
        {
            if (!HasOwnArt(s, c))
            {
                continue;
            }
            if (!best.found || Closer(season, num, s, c, best.s, best.c))
            {
                best = (true, s, c);
            }
        }
        return best.found ? Folder(best.s, best.c) : Folder(season, num);
    }

    // whether chapter (s, c) stands in for (season, num) before (s2, c2)
    private static bool Closer(int season, int num, int s, int c, int s2, int c2)
    {
        var key = Key(season, num, s, c);
        var key2 = Key(season, num, s2, c2);
        return key.CompareTo(key2) < 0;
    }

    private static (int seasonDistance, int seasonAfter, int chapterDistance, int chapterAfter) Key(int season, int num, int s, int c) =>
        s == season
            ? (0, 0, Math.Abs(c - num), c > num ? 1 : 0)
            : (Math.Abs(s - season), s > season ? 1 : 0, c, 0);

    /// <summary>The chapter folders of the content's pictures, by season and number.</summary>
    private static IEnumerable<(int season, int num)> ShippedFolders()
    {
        var root = Path.Combine(Resources.contentRoot, "art", Root);
        if (!Directory.Exists(root))
        {
            yield break;
        }
        foreach (var dir in Directory.EnumerateDirectories(root))
        {
            var name = Path.GetFileName(dir);
            // "s" two or more digits "c" two or more digits
            var c = name.IndexOf('c', StringComparison.Ordinal);
            if (name.Length >= 6 && name[0] == 's' && c >= 3
                && int.TryParse(name.AsSpan(1, c - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var s)
                && int.TryParse(name.AsSpan(c + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                && name == Folder(s, n)[(Root.Length + 1)..])
            {
                yield return (s, n);
            }
        }
    }

    /// <summary>Shows a picture; a missing one leaves the image as it was.</summary>
    public static void Apply(Image? image, Sprite? sprite)
    {
        if (image != null && sprite != null)
        {
            image.sprite = sprite;
        }
    }
}
