using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game.World;

/// <summary>The isometric angles and the rotations built from them.</summary>
public static class TransformUtil
{
    public const float ISOMETRIC_ANGLE_X = -26.5f;
    public const float ISOMETRIC_ANGLE_Y = 45f;

    private static readonly Quaternion IsoRotationX = AngleAxis(ISOMETRIC_ANGLE_X, Vector3.UnitX);

    /// <summary>The tilt of the isometric view: −26.5 degrees about the right axis.</summary>
    public static Quaternion isoRotationX => IsoRotationX;

    /// <summary>The facing (degrees, whole, 0..359) of a step from one isometric point to another; 45 along +x.</summary>
    public static float IsoPointsTo3DRotation(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var len = d.Length();
        if (len > 0)
        {
            d /= len;
        }
        var a = Math.Round(Math.Atan2(d.Y, d.X) * -180 / Math.PI + 45, MidpointRounding.ToEven) % 360;
        if (a < 0)
        {
            a += 360;
        }
        return (float)a;
    }

    /// <summary>The tilt of the view followed by a turn of the given degrees about the up axis.</summary>
    public static Quaternion RotationByIsoAngle(float angleY) => isoRotationX * AngleAxis(angleY, Vector3.UnitY);

    /// <summary>The turn about the up axis (whole degrees) of a rotation, once the view's tilt is taken out.</summary>
    public static float IsoAngleByRotation(Quaternion rotation)
    {
        var q = Quaternion.Inverse(isoRotationX) * rotation;
        return (float)Math.Round(EulerY(q), MidpointRounding.ToEven);
    }

    /// <summary>The screen rectangle (pixels, lower left to upper right) of the canvas enclosing an interface rectangle; zero when none.</summary>
    public static Rect GetCanvasBounds(RectTransform? rectTransform)
    {
        var canvas = rectTransform?.gameObject.GetComponentInParent<Canvas>();
        return canvas?.rectTransform?.GetScreenRect() ?? default;
    }

    private static Quaternion AngleAxis(float degrees, Vector3 axis) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

    /// <summary>The y Euler angle (degrees, 0..360) in z-x-y order.</summary>
    private static double EulerY(Quaternion q)
    {
        var y = Math.Atan2(2.0 * (q.X * q.Z + q.W * q.Y), 1.0 - 2.0 * (q.X * q.X + q.Y * q.Y)) * 180 / Math.PI;
        return y < 0 ? y + 360 : y;
    }
}
