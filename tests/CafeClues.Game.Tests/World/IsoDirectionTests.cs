/*
 * Pins down the arithmetic of the eight facings, which are numbered 1 to 8 in steps of 45 degrees
 * starting with LeftForward at 0. The tests cover angle to facing, facing to angle and key and
 * back, the mirrored pairs, and stepping round the circle. The numbering ties them together, so
 * reordering the enum would break all three.
 */
using CafeClues.Game.World;

namespace CafeClues.Game.Tests.World;

public sealed class IsoDirectionTests
{
    /// <summary>
    /// The angle is divided by 45, rounded with halves to even, and wrapped to eight steps. 22.5 is
    /// 0.5 and goes to 0, 67.5 is 1.5 and goes to 2, 337.5 is 7.5 and goes to 8, which wraps to 0;
    /// 855 is 19, which wraps to 3, Right.
    /// </summary>
    [Theory]
    [InlineData(22.5f, IsoDirection.LeftForward)]
    [InlineData(67.5f, IsoDirection.RightForward)]
    [InlineData(-45f, IsoDirection.Left)]
    [InlineData(337.5f, IsoDirection.LeftForward)]
    [InlineData(0f, IsoDirection.LeftForward)]
    [InlineData(225f, IsoDirection.Back)]
    [InlineData(-90f, IsoDirection.LeftBack)]
    [InlineData(720f + 135f, IsoDirection.Right)]
    public void Angles_give_the_nearest_facing_with_halves_to_the_even_step(float angle, IsoDirection expected) =>
        Assert.Equal(expected, IsoDirectionUtil.ByAngle(angle));

    [Fact]
    public void Facings_have_their_angles_and_keys_both_ways()
    {
        // In enum order, so facing d has its key at d - 1.
        string[] keys = ["lf", "f", "rf", "r", "rb", "b", "lb", "l"];
        for (var d = 1; d <= 8; d++)
        {
            var dir = (IsoDirection)d;
            Assert.Equal(45 * d - 45, IsoDirectionUtil.GetAngle(dir));
            Assert.Equal(dir, IsoDirectionUtil.ByAngle(IsoDirectionUtil.GetAngle(dir)));
            Assert.Equal(keys[d - 1], IsoDirectionUtil.GetKey(dir));
            Assert.Equal(dir, IsoDirectionUtil.ByKey(keys[d - 1]));
        }
        Assert.Equal("direction", Assert.Throws<ArgumentOutOfRangeException>(() => IsoDirectionUtil.GetKey(IsoDirection.None)).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentOutOfRangeException>(() => IsoDirectionUtil.ByKey("x")).ParamName);
        Assert.Equal(IsoDirection.Back, IsoDirectionUtil.DEFAULT_DIRECTION);
    }

    [Fact]
    public void Mirrored_facings_are_drawn_from_their_reflections_and_turning_wraps()
    {
        var mirrored = new List<IsoDirection>();
        // Starts at 0 so that the value below the eight facings is tested too; it must not count
        // as mirrored.
        for (var d = 0; d <= 8; d++)
        {
            if (IsoDirectionUtil.IsReflection((IsoDirection)d))
            {
                mirrored.Add((IsoDirection)d);
            }
        }
        Assert.Equal([IsoDirection.RightForward, IsoDirection.Right, IsoDirection.Left], mirrored);
        // A reflection turns the angle a into 360 - a: Left at 315 pairs with Forward at 45.
        // RightBack at 180 and LeftForward at 0 are their own reflections.
        Assert.Equal(IsoDirection.Forward, IsoDirectionUtil.GetReflectedDirection(IsoDirection.Left));
        Assert.Equal(IsoDirection.Left, IsoDirectionUtil.GetReflectedDirection(IsoDirection.Forward));
        Assert.Equal(IsoDirection.LeftBack, IsoDirectionUtil.GetReflectedDirection(IsoDirection.RightForward));
        Assert.Equal(IsoDirection.Back, IsoDirectionUtil.GetReflectedDirection(IsoDirection.Right));
        Assert.Equal(IsoDirection.RightBack, IsoDirectionUtil.GetReflectedDirection(IsoDirection.RightBack));
        Assert.Equal(IsoDirection.LeftForward, IsoDirectionUtil.GetReflectedDirection(IsoDirection.LeftForward));
        Assert.Equal(IsoDirection.None, IsoDirectionUtil.GetReflectedDirection(IsoDirection.None));

        // True steps up in angle and false steps down, so the circle closes between Left (8) and
        // LeftForward (1).
        Assert.Equal(IsoDirection.LeftForward, IsoDirectionUtil.GetNext(IsoDirection.Left, true));
        Assert.Equal(IsoDirection.Left, IsoDirectionUtil.GetNext(IsoDirection.LeftForward, false));
        Assert.Equal(IsoDirection.Right, IsoDirectionUtil.GetNext(IsoDirection.RightForward, true));
        Assert.Equal(IsoDirection.None, IsoDirectionUtil.GetNext(IsoDirection.None, true));
    }
}
