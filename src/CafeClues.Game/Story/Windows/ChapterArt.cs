using System.Globalization;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;

namespace CafeClues.Game.Story.Windows;

/// <summary>
/// The pictures of a chapter: its folder "chapters/s" + season + "c" + number (two digits each, as in s01c03) holds
/// "ChapterCover" and "Mission_" + (mission index + 1).
/// </summary>
public static class ChapterArt
{
    public const string Root = "chapters";

    public static string Folder(int season, int num) =>
        Root + "/s" + season.ToString("D2", CultureInfo.InvariantCulture) + "c" + num.ToString("D2", CultureInfo.InvariantCulture);

    public static Sprite? Cover(int season, int num) => Resources.LoadSprite(Folder(season, num) + "/ChapterCover");

    public static Sprite? MissionCover(int season, int num, int missionIndex) =>
        Resources.LoadSprite(Folder(season, num) + "/Mission_" + (missionIndex + 1).ToString(CultureInfo.InvariantCulture));

    /// <summary>Shows a picture; a missing one leaves the image as it was.</summary>
    public static void Apply(Image? image, Sprite? sprite)
    {
        if (image != null && sprite != null)
        {
            image.sprite = sprite;
        }
    }
}
