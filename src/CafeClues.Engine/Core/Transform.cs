using System.Numerics;

namespace CafeClues.Engine;

/// <summary>
/// Position, rotation (Euler degrees) and per-axis scale of an object relative to its parent.
/// World space for interface objects is screen pixels with the origin at the bottom left and y up.
/// </summary>
public class Transform
{
    private Vector3 _localPosition;

    public GameObject gameObject { get; internal set; } = null!;

    public Vector3 localScale = Vector3.One;

    /// <summary>Rotation in degrees about x, y and z; z turns counter-clockwise on screen.</summary>
    public Vector3 localEulerAngles;

    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Transform? parent => gameObject.parent?.transform;

    public int childCount => gameObject.childCount;

    public Transform GetChild(int index) => gameObject.GetChild(index).transform;

    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    /// <summary>The matrix that maps local coordinates to the parent's coordinates.</summary>
    public Matrix4x4 localMatrix
    {
        get
        {
            var e = localEulerAngles * (MathF.PI / 180f);
            var m = Matrix4x4.CreateScale(localScale);
            if (e.Z != 0 || e.X != 0 || e.Y != 0)
            {
                m *= Matrix4x4.CreateFromYawPitchRoll(e.Y, e.X, e.Z);
            }
            m.Translation = localPosition;
            return m;
        }
    }

    /// <summary>The matrix that maps local coordinates to world coordinates.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var m = localMatrix;
            for (var p = gameObject.parent; p != null; p = p.parent)
            {
                m *= p.transform.localMatrix;
            }
            return m;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            var p = gameObject.parent;
            if (p == null)
            {
                localPosition = value;
                return;
            }
            localPosition = Vector3.Transform(value, p.transform.worldToLocalMatrix);
        }
    }

    /// <summary>The product of the local scales up to the root.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScale;
            for (var p = gameObject.parent; p != null; p = p.parent)
            {
                s *= p.transform.localScale;
            }
            return s;
        }
    }

    public Vector3 eulerAngles
    {
        get
        {
            var e = localEulerAngles;
            for (var p = gameObject.parent; p != null; p = p.parent)
            {
                e += p.transform.localEulerAngles;
            }
            return e;
        }
    }

    public Vector3 right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, localToWorldMatrix));

    public Vector3 up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, localToWorldMatrix));

    public Vector3 forward => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, localToWorldMatrix));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    public void SetParent(Transform? newParent, bool worldPositionStays = false) =>
        gameObject.SetParent(newParent?.gameObject, worldPositionStays);

    public void SetSiblingIndex(int index) => gameObject.SetSiblingIndex(index);

    public int GetSiblingIndex() => gameObject.GetSiblingIndex();

    public void SetAsFirstSibling() => gameObject.SetSiblingIndex(0);

    public void SetAsLastSibling() => gameObject.SetAsLastSibling();

    public Transform? Find(string path) => gameObject.Find(path)?.transform;

    /// <summary>Copies the values of another transform; used when an object is cloned.</summary>
    internal virtual void CopyFrom(Transform source)
    {
        _localPosition = source._localPosition;
        localScale = source.localScale;
        localEulerAngles = source.localEulerAngles;
    }
}
