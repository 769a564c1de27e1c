namespace CafeClues.Game.World;

/// <summary>Angles, keys and mirror images of the facings.</summary>
public static class IsoDirectionUtil
{
    public const IsoDirection DEFAULT_DIRECTION = IsoDirection.Back;
    public const int ANGLE_BETWEEN_DIRECTIONS = 45;

    private static readonly string[] Keys = ["lf", "f", "rf", "r", "rb", "b", "lb", "l"];

    /// <summary>0 for <see cref="IsoDirection.LeftForward"/>, then 45 degrees more for each facing clockwise.</summary>
    public static float GetAngle(IsoDirection d) => ANGLE_BETWEEN_DIRECTIONS * (int)d - ANGLE_BETWEEN_DIRECTIONS;

    /// <summary>The facing nearest an angle in degrees (a half step goes to the even neighbour).</summary>
    public static IsoDirection ByAngle(float angle)
    {
        var a = (double)angle;
        a -= Math.Floor(a / 360) * 360;
        var step = (int)Math.Round(a / ANGLE_BETWEEN_DIRECTIONS, MidpointRounding.ToEven);
        var value = step + 1;
        return value >= 9 ? IsoDirection.LeftForward : (IsoDirection)value;
    }

    public static string GetKey(IsoDirection d)
    {
        var i = (int)d;
        if (i < 1 || i > 8)
        {
            throw new ArgumentOutOfRangeException("direction", d, "no key for this direction");
        }
        return Keys[i - 1];
    }

    public static IsoDirection ByKey(string key)
    {
        for (var i = 0; i < Keys.Length; i++)
        {
            if (Keys[i] == key)
            {
                return (IsoDirection)(i + 1);
            }
        }
        throw new ArgumentOutOfRangeException(nameof(key), key, "no direction has this key");
    }

    /// <summary>The facings drawn as mirror images of others.</summary>
    public static bool IsReflection(IsoDirection d) =>
        d == IsoDirection.Left || d == IsoDirection.RightForward || d == IsoDirection.Right;

    /// <summary>The facing whose mirror image this one is.</summary>
    public static IsoDirection GetReflectedDirection(IsoDirection d) =>
        d == IsoDirection.None || d == IsoDirection.LeftForward ? d : (IsoDirection)(10 - (int)d);

    public static IsoDirection GetNext(IsoDirection d, bool clockwise)
    {
        if (d == IsoDirection.None)
        {
            return d;
        }
        var v = (int)d + (clockwise ? 1 : -1);
        if (v > 8)
        {
            v = 1;
        }
        else if (v < 1)
        {
            v = 8;
        }
        return (IsoDirection)v;
    }
}
