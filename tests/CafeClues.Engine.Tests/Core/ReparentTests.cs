/*
 * Moves a child between two turned parents with worldPositionStays and compares its world
 * position, axes and scale before and after. The world values have to be read before SetParent,
 * since they are the expected result. Each case runs on plain or UI objects, chosen by the ui
 * flag.
 */
using System.Numerics;
using CafeClues.Engine.Hosting;

namespace CafeClues.Engine.Tests.Core;

/// <summary>Moving objects between parents that keep where and how they are on screen.</summary>
public sealed class ReparentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(90f, 0f, false)]
    [InlineData(30f, -45f, false)]
    [InlineData(90f, 0f, true)]
    [InlineData(-20f, 120f, true)]
    public void Keeping_the_world_place_keeps_position_scale_and_turn(float fromTurn, float toTurn, bool ui)
    {
        GameObject Make(string name, GameObject? parent) => ui ? GameObject.CreateUI(name, parent) : new GameObject(name, parent);
        var from = Make("from", null);
        from.transform.localPosition = new Vector3(100, 200, 0);
        from.transform.localEulerAngles = new Vector3(0, 0, fromTurn);
        // Equal in x and y, so turning the child inside this parent brings no shear that a plain
        // scale could not express.
        from.transform.localScale = new Vector3(2, 2, 1);
        var to = Make("to", null);
        to.transform.localPosition = new Vector3(-50, 30, 0);
        to.transform.localEulerAngles = new Vector3(0, 0, toTurn);
        var item = Make("item", from);
        // In the first case, with a positive turn taking x towards y, (10, 5) doubles to (20, 10),
        // turns to (-10, 20) and lands at (90, 220). Under the new parent that is local (140,
        // 190).
        item.transform.localPosition = new Vector3(10, 5, 0);
        item.transform.localEulerAngles = new Vector3(0, 0, 15);
        var position = item.transform.position;
        // Axes are compared instead of angles, because angles 360 degrees apart mean the same
        // turn.
        var right = item.transform.right;
        var up = item.transform.up;
        var scale = item.transform.lossyScale;

        item.transform.SetParent(to.transform, worldPositionStays: true);

        AssertNear(position, item.transform.position);
        AssertNear(right, item.transform.right);
        AssertNear(up, item.transform.up);
        AssertNear(scale, item.transform.lossyScale);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
