using System.Numerics;

namespace Pillfall.Engine.Scenes;

/// <summary>
/// Position, rotation about the view axis and scale, relative to a parent. The world is 2D: only the
/// z angle composes through parents; x and y angles are kept for code that sets them but never turn a sprite.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => GameObject = owner;

    public SceneObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;

    public Vector3 LocalPosition { get; set; }

    /// <summary>Local rotation as Euler angles in degrees; z turns counter-clockwise as seen by the camera.</summary>
    public Vector3 LocalEulerAngles { get; set; }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    public float LocalRotationZ
    {
        get => LocalEulerAngles.Z;
        set => LocalEulerAngles = LocalEulerAngles with { Z = value };
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation => (Parent?.Rotation ?? 0f) + LocalEulerAngles.Z;

    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * LossyScale;
        var (sin, cos) = MathF.SinCos(Rotation * (MathF.PI / 180f));
        var turned = new Vector3(scaled.X * cos - scaled.Y * sin, scaled.X * sin + scaled.Y * cos, scaled.Z);
        return Position + turned;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var d = world - Position;
        var (sin, cos) = MathF.SinCos(-Rotation * (MathF.PI / 180f));
        var turned = new Vector3(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos, d.Z);
        var s = LossyScale;
        return new Vector3(SafeDiv(turned.X, s.X), SafeDiv(turned.Y, s.Y), SafeDiv(turned.Z, s.Z));
    }

    private static float SafeDiv(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Re-parents, keeping the local values (as a scene file expects when it builds a hierarchy).</summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = false)
    {
        if (ReferenceEquals(parent, Parent)) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("a transform cannot be its own ancestor");
        var world = Position;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorldPosition) Position = world;
        GameObject.OnParentChanged();
    }

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    public Transform GetChild(int index) => _children[index];

    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.GameObject.Name == name) return c;
        return null;
    }
}
