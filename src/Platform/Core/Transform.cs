using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// Position, rotation and scale in a parent-child tree. Conventions: 1 unit = 1 metre, +Y up, +Z forward,
/// +X right; a positive rotation about +Y turns +Z toward +X (a right turn seen from above). Angles in the
/// game's own values are degrees.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    // The tree is kept by reference: a destroyed parent is still the parent until the end of the frame.
    [MemberNotNullWhen(false, nameof(_parent))]
    private bool IsRoot => ReferenceEquals(_parent, null);
    internal readonly List<Transform> Children = new();
    /// <summary>Bumped on every change of this transform's own values or parent; physics compares it to spot moves the game made.</summary>
    internal uint Version;

    internal Transform(GameObject owner) { gameObjectField = owner; }

    /// <summary>True after any change to this transform's own values; the reader clears it.</summary>
    public bool hasChanged { get; set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (!ReferenceEquals(t._parent, null)) t = t._parent;
            return t;
        }
    }

    public int childCount => Children.Count;
    public Transform GetChild(int index) => Children[index];
    public IReadOnlyList<Transform> children => Children;

    public int GetSiblingIndex() => IsRoot ? 0 : _parent.Children.IndexOf(this);

    public Transform? Find(string childName)
    {
        foreach (var c in Children)
            if (c.gameObject.name == childName && !c.gameObject.DestroyRequested) return c;
        return null;
    }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; hasChanged = true; Version++; } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); hasChanged = true; Version++; } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; hasChanged = true; Version++; } }

    public Vector3 localEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => localRotation = MathX.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
            return IsRoot ? m : m * _parent.localToWorldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => IsRoot ? _localPosition : _parent.TransformPoint(_localPosition);
        set => localPosition = IsRoot ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => IsRoot ? _localRotation : _parent.rotation * _localRotation;
        set => localRotation = IsRoot ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => MathX.ToEuler(rotation);
        set => rotation = MathX.Euler(value);
    }

    /// <summary>Scale as seen in the world (exact when no parent is rotated against a non-uniform scale).</summary>
    public Vector3 lossyScale => IsRoot ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    /// <summary>Moves by <paramref name="delta"/> in local axes (or world axes when <paramref name="world"/>).</summary>
    public void Translate(Vector3 delta, bool world = false) =>
        position += world ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees about the object's own axes (or world axes when <paramref name="world"/>).</summary>
    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var q = MathX.Euler(eulerDegrees);
        if (world) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathX.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        for (var t = newParent; !ReferenceEquals(t, null); t = t._parent)
            if (ReferenceEquals(t, this)) throw new InvalidOperationException("a transform cannot be its own ancestor");
        var wp = position;
        var wr = rotation;
        var ws = lossyScale;
        SetParentSilently(newParent);
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            var ps = ReferenceEquals(newParent, null) ? Vector3.One : newParent.lossyScale;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        hasChanged = true;
        gameObject.Owner?.RefreshHierarchy(gameObject);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    internal void SetParentSilently(Transform? newParent)
    {
        if (!IsRoot) _parent.Children.Remove(this);
        _parent = newParent;
        Version++;
        if (!ReferenceEquals(newParent, null)) newParent.Children.Add(this);
    }

    internal void DetachFromParent()
    {
        if (!IsRoot) _parent.Children.Remove(this);
        _parent = null;
        Version++;
    }
}
