using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.UI;

namespace CafeClues.Game.Story.Windows;

/// <summary>
/// The talk window's portraits, made from the pictures that exist: "UID_EMOTION.png" in the portrait folder gives
/// the object UID (lower case) a child EMOTION showing that picture. Left speakers stand on the left, the others on
/// the right.
/// </summary>
public static class TalkPortraits
{
    /// <summary>The portraits' folder, relative to the art folder.</summary>
    public const string Folder = "portraits";

    public const string DefaultEmotion = "default";

    /// <summary>The portraits in name order, hidden, under <paramref name="container"/>.</summary>
    public static GameObject[] Build(GameObject container, string folder, float leftX, float rightX, float y, float size)
    {
        var byCharacter = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        var dir = Path.Combine(Resources.contentRoot, "art", folder);
        if (Directory.Exists(dir))
        {
            foreach (var file in Directory.GetFiles(dir, "*.png"))
            {
                var stem = Path.GetFileNameWithoutExtension(file);
                var cut = stem.LastIndexOf('_');
                if (cut <= 0 || cut == stem.Length - 1)
                {
                    continue;
                }
                var uid = stem[..cut].ToLowerInvariant();
                if (!byCharacter.TryGetValue(uid, out var emotions))
                {
                    byCharacter[uid] = emotions = new List<string>();
                }
                emotions.Add(stem);
            }
        }
        var portraits = new List<GameObject>(byCharacter.Count);
        foreach (var (uid, pictures) in byCharacter)
        {
            pictures.Sort(StringComparer.Ordinal);
            var x = Talk.IsLeft(uid) ? leftX : rightX;
            var portrait = WindowUi.Node(uid, container, x, y, size, size);
            foreach (var picture in pictures)
            {
                var emotion = picture[(picture.LastIndexOf('_') + 1)..].ToLowerInvariant();
                var img = WindowUi.Picture(emotion, portrait, 0, 0, size, size, folder + "/" + picture);
                img.gameObject.SetActive(false);
            }
            portrait.SetActive(false);
            portraits.Add(portrait);
        }
        return portraits.ToArray();
    }
}
