/*
 * Checks how a wall of repeated pictures becomes a mesh, shader values and drawn triangles, and
 * also covers the isometric angle conversions and the pooled buffers. The wall tests build their
 * walls through one helper, run a frame, and only then read the mesh and material. The expected
 * numbers follow from one sprite that sits nearer the top of its texture than the bottom, so a
 * flipped Y shows.
 */
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.World;
using CafeClues.Game.World;

namespace CafeClues.Game.Tests.World;

public sealed class TileWallTests
{
    // 100 x 150 pixels at 100 pixels a unit, in the middle of a 400 x 300 texture
    private static readonly Sprite Brick = new("test/walls", 400, 300, new Rect(100, 50, 100, 150), 100);

    private static TileWall Wall(WorldRig rig, Vector3 size, Rect hole = default)
    {
        var o = new GameObject("wall", rig.world.gameObject);
        var iso = o.AddComponent<IsoObject>();
        iso.size = size;
        iso.position = Vector3.Zero;
        var wall = o.AddComponent<TileWall>();
        wall.sprite = Brick;
        wall.holeRect = hole;
        return wall;
    }

    [Fact]
    public void A_wall_runs_along_its_longer_side_with_the_picture_repeated_along_it()
    {
        using var rig = new WorldRig();
        var alongX = Wall(rig, new Vector3(3, 0.2f, 1));
        var alongY = Wall(rig, new Vector3(0.2f, 4, 1));
        rig.host.Frame();
        // The picture's 150 pixels stand 1.5 units high at 100 a unit; 0.49858162 is cut off,
        // leaving about 1.0014, which is not the box's own height of 1.
        Assert.Equal(new Vector3(1, 1.5f, 1.5f - 0.49858162f), alongX.GetSize());

        var mx = alongX.mesh!;
        Assert.Equal([0, 1, 2, 3, 2, 1], mx.triangles);
        var h = 1.5f - 0.49858162f;
        Assert.Equal(new Vector3(rig.world.IsoToScreen(3, 0, 0), 0), mx.vertices[3]);
        Assert.Equal(new Vector3(rig.world.IsoToScreen(0, 0, h), 0), mx.vertices[0]);
        // X counts repeats, one per tile. The cut comes off the picture's top: 49.86 of 150 pixels
        // go, so the top edge reads about 0.668 instead of 1.
        Assert.Equal(3, mx.uv[1].X, 4);
        Assert.Equal(1 - 0.49858162f * 100 / 150, mx.uv[0].Y, 4);
        Assert.Equal(0, alongX.material!.GetFloat("_IsForward"));

        var my = alongY.mesh!;
        // A wall along y starts its picture at the far end, y = 4, and ends at y = 0, the reverse
        // of the wall along x.
        Assert.Equal(new Vector3(rig.world.IsoToScreen(0, 4, h), 0), my.vertices[0]);
        Assert.Equal(new Vector3(rig.world.IsoToScreen(0, 0, 0), 0), my.vertices[3]);
        Assert.Equal(4, my.uv[3].X, 4);
        var m = alongY.material!;
        Assert.Equal(1, m.GetFloat("_IsForward"));
        Assert.Equal(TileWall.ShaderName, m.shader.name);
        Assert.Same(Brick, m.mainTexture);
        Assert.Equal(26.5f, m.GetFloat("_IsoAngle"));
        // the picture's part of the texture: a quarter of its width from x 0.25, half its height from the bottom's 1/3
        Near(new Vector4(0.25f, 0.5f, 0.25f, 100 / 300f), m.GetVector("_Fragment"));
        // Half the cut as a share of the picture's height, 49.86 * 0.5 / 150 or about 0.166;
        // positive when _IsForward is 1, negative when it is 0.
        Assert.Equal(0.49858162f * 100 * 0.5f / 150, m.GetFloat("_OffsetY"), 5);
        Assert.Equal(-m.GetFloat("_OffsetY"), alongX.material.GetFloat("_OffsetY"), 5);
        Assert.Equal(Vector4.Zero, m.GetVector("_Hole"));
    }

    [Fact]
    public void The_corners_of_a_picture_in_texture_coordinates()
    {
        var uv = TileWall.GetUV(Brick);
        // 50 pixels from the top of a 300-pixel texture and 150 high: from 1/3 to 5/6 counted from the bottom
        Near(new Vector4(0.25f, 5 / 6f, 0, 0), new Vector4(uv[0], 0, 0));
        Near(new Vector4(0.5f, 5 / 6f, 0, 0), new Vector4(uv[1], 0, 0));
        Near(new Vector4(0.25f, 1 / 3f, 0, 0), new Vector4(uv[2], 0, 0));
        Near(new Vector4(0.5f, 1 / 3f, 0, 0), new Vector4(uv[3], 0, 0));
    }

    /// <summary>
    /// Two checks complete each other: no triangle's centre may lie in the door, and the triangles'
    /// total area must equal the wall less the door. The centre alone would miss a gap or an
    /// overlap, the area alone a hole in the wrong place.
    /// </summary>
    [Fact]
    public void A_door_is_cut_out_of_the_drawn_wall_and_the_rest_is_drawn()
    {
        using var rig = new WorldRig();
        rig.camera.transform.localPosition = new Vector3(rig.world.IsoToScreen(1.5f, 0, 0.5f), 0);
        var door = new Rect(1.2f, 0, 0.6f, 0.8f);
        var wall = Wall(rig, new Vector3(3, 0.1f, 1), door);
        var plain = Wall(rig, new Vector3(3, 0.1f, 1), new Rect(1, 0, 0, 0.8f));
        plain.gameObject.SetActive(false);
        rig.host.Frame();
        // The shader gets the hole in picture pixels: 1.2, 0, 0.6 and 0.8 times 100.
        Near(new Vector4(120, 0, 60, 80), wall.material!.GetVector("_Hole"));

        var r = wall.GetComponent<MeshRenderer>()!;
        var tris = r.builtTriangles;
        Assert.True(tris.Count % 3 == 0 && tris.Count > 6);
        var area = 0f;
        var mesh = wall.mesh!;
        // Vertices 2 and 3 end the floor line of a wall 3 tiles long, so a third of it is one
        // tile's step on screen.
        var origin = new Vector2(mesh.vertices[2].X, mesh.vertices[2].Y);
        var along = (new Vector2(mesh.vertices[3].X, mesh.vertices[3].Y) - origin) / 3;
        var up = new Vector2(0, rig.world.tileHeight);
        for (var i = 0; i < tris.Count; i += 3)
        {
            var c = (tris[i].position + tris[i + 1].position + tris[i + 2].position) / 3;
            // back into wall tiles: along the wall and up from the floor line
            var s = (c.X - origin.X) / along.X;
            // up has no X part, so s follows from X alone; the floor line's slant has to be taken
            // off Y before dividing.
            var t = (c.Y - origin.Y - along.Y * s) / up.Y;
            Assert.False(s > door.x && s < door.x + door.width && t > door.y && t < door.y + door.height, $"a triangle in the door at {s}, {t}");
            area += MathF.Abs(Cross(tris[i + 1].position - tris[i].position, tris[i + 2].position - tris[i].position)) / 2;
            foreach (var v in new[] { tris[i], tris[i + 1], tris[i + 2] })
            {
                // inside the picture's part of the texture
                Assert.InRange(v.uv.X, 0.25f - 1e-4f, 0.5f + 1e-4f);
                // Y counts from the texture's top here, pixels 50 to 200 of 300, while GetUV
                // counts from the bottom.
                Assert.InRange(v.uv.Y, 1 / 6f - 1e-4f, 2 / 3f + 1e-4f);
            }
        }
        var h = 1.5f - 0.49858162f;
        // One tile by one unit of wall covers along.X * up.Y on screen despite the slant, so the
        // division gives wall units: 3 * 1.0014 - 0.6 * 0.8, about 2.524.
        Assert.Equal(3 * h - door.width * door.height, area / (along.X * up.Y), 3);

        // the wall is drawn as triangles of its texture, a hole of zero width cuts nothing
        Assert.Equal(Vector4.Zero, plain.material?.GetVector("_Hole") ?? Vector4.Zero);
        var drawn = rig.host.runtime.drawList.commands.ToArray().Where(c => c.kind == DrawKind.Triangles && c.source == wall.gameObject).ToList();
        Assert.Single(drawn);
        Assert.Same(Brick, drawn[0].sprite);
        Assert.Equal(tris.Count, drawn[0].vertexCount);
    }

    private static void Near(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// A quarter turn from +x towards +y lowers the angle by 90 degrees, wrapping below zero: 45,
    /// then 315, then 225. The two conversions must undo each other exactly.
    /// </summary>
    [Fact]
    public void Rotations_from_isometric_steps_and_angles()
    {
        Assert.Equal(45, TransformUtil.IsoPointsTo3DRotation(Vector3.Zero, new Vector3(1, 0, 0)));
        Assert.Equal(315, TransformUtil.IsoPointsTo3DRotation(Vector3.Zero, new Vector3(0, 1, 0)));
        Assert.Equal(225, TransformUtil.IsoPointsTo3DRotation(Vector3.Zero, new Vector3(-1, 0, 0)));
        foreach (var a in new[] { 0f, 30f, 135f, 270f })
        {
            Assert.Equal(a, TransformUtil.IsoAngleByRotation(TransformUtil.RotationByIsoAngle(a)));
        }
    }

    [Fact]
    public void Buffers_are_pooled_up_to_ten_lists_and_arrays_by_length()
    {
        var lists = new List<List<int>?>();
        for (var i = 0; i < 12; i++)
        {
            var l = BufferUtils<int>.Get();
            l.Add(i);
            lists.Add(l);
        }
        for (var i = 0; i < 12; i++)
        {
            var l = lists[i];
            BufferUtils<int>.Clear(ref l);
            Assert.Null(l);
        }
        Assert.Equal(10, BufferUtils<int>.pooledLists);
        Assert.Empty(BufferUtils<int>.Get());
        List<int>? none = null;
        Assert.Equal("list", Assert.Throws<ArgumentNullException>(() => BufferUtils<int>.Clear(ref none)).ParamName);

        var a = BufferUtils<int>.GetArray(5);
        a[2] = 7;
        // Clear nulls a, so this second reference is what shows that the same array comes back,
        // zeroed. While it is out, another request for length 5 gets a different one.
        var kept = a;
        BufferUtils<int>.Clear(ref a);
        Assert.Null(a);
        var again = BufferUtils<int>.GetArray(5);
        Assert.Same(kept, again);
        Assert.Equal(0, again[2]);
        Assert.NotSame(kept, BufferUtils<int>.GetArray(5));

        var some = BufferUtils<int>.Get();
        some.Add(3);
        Assert.Equal([3], BufferUtils<int>.ToArrayAndClear(ref some));
        Assert.Null(some);
        Assert.Null(BufferUtils<int>.ToArrayAndClearSafe(ref none));
    }
}
