using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.World;
using CafeClues.Game.World;

namespace CafeClues.Game.Locations.Renovation;

/// <summary>
/// Dresses the targets of one spot in a built location: the picture of every named thing, the picture of every
/// named wall, the floor tiles of every named character. The bare look is the file's bare line, else what the
/// targets wore when the location was built. A look worn with the shine fades in over <see cref="ShineSeconds"/>.
/// </summary>
public sealed class SpotPainter : ISpotLook
{
    public const float ShineSeconds = 0.8f;

    private readonly SpotDefinition _spot;
    private readonly List<(int Target, SpriteRenderer Renderer, Sprite? Own, int X, int Y)> _pictures = new();
    private readonly List<(int Target, TileWall Wall, Sprite? Own)> _walls = new();

    /// <summary>Seconds left of the shine; 0 when none is running.</summary>
    public float shine { get; private set; }

    /// <summary>The look being worn: a variant id, or −1 for bare.</summary>
    public int wearing { get; private set; } = -1;

    public SpotPainter(SpotDefinition spot, LocationScene scene)
    {
        _spot = spot;
        var def = scene.definition;
        var root = scene.gameObject;
        for (var t = 0; t < spot.Targets.Count; t++)
        {
            var target = spot.Targets[t];
            if (spot.Kind == SpotTargets.Tiles)
            {
                var floor = root.Find("Floor");
                if (floor == null)
                {
                    continue;
                }
                for (var y = 0; y < def.SizeY; y++)
                {
                    for (var x = 0; x < def.SizeX; x++)
                    {
                        if (def.FloorSymbols[x + y * def.SizeX] == target[0] && floor.Find($"{x},{y}")?.GetComponent<SpriteRenderer>() is { } r)
                        {
                            _pictures.Add((t, r, r.sprite, x, y));
                        }
                    }
                }
                continue;
            }
            var thing = FindChild(scene.gameObject, target);
            if (thing == null)
            {
                continue;
            }
            if (thing.GetComponentInChildren<TileWall>(true) is { } wall)
            {
                _walls.Add((t, wall, wall.sprite));
            }
            else if (thing.GetComponentInChildren<SpriteRenderer>(true) is { } r)
            {
                _pictures.Add((t, r, r.sprite, 0, 0));
            }
        }
    }

    private static GameObject? FindChild(GameObject root, string name)
    {
        foreach (var child in root.children)
        {
            if (string.Equals(child.name, name, StringComparison.OrdinalIgnoreCase))
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>The renderers dressed (for the sparkle's place and the tests).</summary>
    public int pictureCount => _pictures.Count + _walls.Count;

    public void Wear(int id, bool shine)
    {
        wearing = id;
        var look = id >= 0 && id < _spot.Variants.Count ? _spot.Variants[id] : _spot.Bare;
        foreach (var (t, r, own, x, y) in _pictures)
        {
            r.sprite = look == null ? own : Pick(look.Pictures[t], x, y);
            r.color = shine ? new Color(1, 1, 1, 0) : Color.white;
        }
        foreach (var (t, wall, own) in _walls)
        {
            wall.sprite = look == null ? own : LocationSprites.Get(look.Pictures[t][0]) ?? own;
            wall.Rebuild();
        }
        this.shine = shine ? ShineSeconds : 0;
    }

    private static Sprite? Pick(IReadOnlyList<string> pictures, int x, int y) =>
        LocationSprites.Get(pictures[pictures.Count == 1 ? 0 : LocationDefinition.Scatter(x, y, pictures.Count)]);

    /// <summary>Runs the shine: the new look fades in, brighter than itself at first.</summary>
    public void Step(float dt)
    {
        if (shine <= 0)
        {
            return;
        }
        shine = MathF.Max(0, shine - dt);
        var t = 1 - shine / ShineSeconds;
        var c = new Color(1, 1, 1, t);
        foreach (var p in _pictures)
        {
            p.Renderer.color = c;
        }
    }
}
