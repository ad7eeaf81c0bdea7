using System.Numerics;

namespace Quorrin.Engine;

/// <summary>
/// Placement of an object in the play plane: position (z is depth), rotation in degrees about the
/// depth axis (counter-clockwise on screen) and scale, each local to the parent.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public ListView<Transform> Children => new(_children);

    public Vector3 LocalPosition { get; set; }
    public float LocalRotation { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get => Parent is null ? LocalRotation : Parent.Rotation + LocalRotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    public Vector3 LossyScale => Parent is null ? LocalScale : Parent.LossyScale * LocalScale;

    /// <summary>Turns the object by this many degrees about the depth axis.</summary>
    public void Rotate(float degrees) => LocalRotation += degrees;

    /// <summary>A point of this object's own frame in world coordinates.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * LocalScale;
        var (sin, cos) = MathF.SinCos(LocalRotation * (MathF.PI / 180f));
        var rotated = new Vector3(scaled.X * cos - scaled.Y * sin, scaled.X * sin + scaled.Y * cos, scaled.Z);
        var inParent = rotated + LocalPosition;
        return Parent is null ? inParent : Parent.TransformPoint(inParent);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent is null ? world : Parent.InverseTransformPoint(world);
        var d = inParent - LocalPosition;
        var (sin, cos) = MathF.SinCos(-LocalRotation * (MathF.PI / 180f));
        var rotated = new Vector3(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos, d.Z);
        return new Vector3(
            LocalScale.X == 0 ? 0 : rotated.X / LocalScale.X,
            LocalScale.Y == 0 ? 0 : rotated.Y / LocalScale.Y,
            LocalScale.Z == 0 ? 0 : rotated.Z / LocalScale.Z);
    }

    /// <summary>Room for this many more children without growing (for a parent of copies given out in play).</summary>
    public void MakeRoomForChildren(int count) => _children.EnsureCapacity(_children.Count + count);

    /// <summary>Re-parents the object; with <paramref name="keepWorld"/> its world placement stays as it was.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (ReferenceEquals(parent, Parent))
            return;
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (!keepWorld)
            return;
        Position = position;
        Rotation = rotation;
        var parentScale = parent?.LossyScale ?? Vector3.One;
        LocalScale = new Vector3(
            parentScale.X == 0 ? 0 : scale.X / parentScale.X,
            parentScale.Y == 0 ? 0 : scale.Y / parentScale.Y,
            parentScale.Z == 0 ? 0 : scale.Z / parentScale.Z);
    }

    public Transform? Find(string childName)
    {
        foreach (var child in _children)
            if (child.GameObject.Name == childName)
                return child;
        return null;
    }

    /// <summary>Puts back a placement noted earlier: parent, children in their order, and local position, rotation and scale.</summary>
    internal void Restore(Transform? parent, Transform[] children, Vector3 position, float rotation, Vector3 scale)
    {
        if (!ReferenceEquals(parent, Parent))
        {
            Parent?._children.Remove(this);
            Parent = parent;
            // The parent's children are put back in their order by the parent's own restore.
        }
        _children.Clear();
        foreach (var child in children)
        {
            if (child.Parent is { } other && !ReferenceEquals(other, this))
                other._children.Remove(child);
            child.Parent = this;
            _children.Add(child);
        }
        LocalPosition = position;
        LocalRotation = rotation;
        LocalScale = scale;
    }
}
