using System.Numerics;

namespace Sortie.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the hierarchy.
/// Axes: +X right, +Y up, +Z forward; a positive yaw turns +Z towards +X. Euler angles are
/// degrees applied Z, then X, then Y, and read back in 0..360. World values are cached and
/// recomputed when this transform or an ancestor changes.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();

    private bool worldDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;

    internal Transform(SceneObject owner) => Object = owner;

    /// <summary>The scene object this transform belongs to.</summary>
    public SceneObject Object { get; }

    /// <summary>Raised (on the main thread) when code moves this transform; physics uses it to teleport bodies.</summary>
    // A list, not a multicast delegate: a body and its collider leaving and joining the world as a
    // copy is reused would otherwise make a new delegate each time.
    internal event Action<Transform>? Moved
    {
        add { if (value is not null) (moved ??= new List<Action<Transform>>(2)).Add(value); }
        remove { if (value is not null) moved?.Remove(value); }
    }

    private List<Action<Transform>>? moved;

    /// <summary>Room for a body's and a collider's handler, made before they first join the world.</summary>
    internal void PrepareMoved() => moved ??= new List<Action<Transform>>(2);

    /// <summary>Increases each time the world pose of this transform may have changed.</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>The direct child with this name, or a descendant when the name is a path "a/b/c".</summary>
    public Transform? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            Transform? t = this;
            foreach (var part in nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                t = t.FindChild(part);
                if (t is null) return null;
            }
            return t;
        }
        return FindChild(nameOrPath);
    }

    private Transform? FindChild(string name)
    {
        foreach (var c in children)
            if (c.Object.Name == name)
                return c;
        return null;
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    /// <summary>Moves this transform to <paramref name="index"/> among its parent's children (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        var siblings = parent.children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Changed(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Changed(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return worldPosition; }
        set
        {
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            Changed();
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            localRotation = parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            Changed();
        }
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get { UpdateWorld(); return worldScale; }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { UpdateWorld(); return localToWorld; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => LookRotationTowards(value, Vector3.UnitY);
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Sets world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parent is null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        Changed();
    }

    /// <summary>Turns the forward axis to <paramref name="worldPoint"/>, keeping the up axis towards <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp) => LookRotationTowards(worldPoint - Position, worldUp);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    private void LookRotationTowards(Vector3 direction, Vector3 up)
    {
        if (direction.LengthSquared() < 1e-12f)
            return;
        Rotation = EulerMath.LookRotation(direction, up);
    }

    /// <summary>Rotates by Euler degrees about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = EulerMath.FromEuler(eulerDegrees);
        if (space == Space.Self)
            LocalRotation = localRotation * q;
        else
            Rotation = q * Rotation;
    }

    /// <summary>Rotates by <paramref name="degrees"/> about an axis given in local or world space.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * EulerMath.Deg2Rad);
        if (space == Space.Self)
            LocalRotation = localRotation * q;
        else
            Rotation = q * Rotation;
    }

    public void Translate(Vector3 offset, Space space = Space.Self)
    {
        if (space == Space.Self)
            Position += TransformDirection(offset);
        else
            Position += offset;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        var p = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(SafeDivide(p.X, worldScale.X), SafeDivide(p.Y, worldScale.Y), SafeDivide(p.Z, worldScale.Z));
    }

    /// <summary>Rotates a direction from local to world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves this transform under <paramref name="newParent"/> (null: to the root).</summary>
    /// <param name="worldPositionStays">True keeps the world pose; false keeps the local values.</param>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent))
            return;
        for (var t = newParent; t is not null; t = t.parent)
            if (ReferenceEquals(t, this))
                throw new InvalidOperationException($"Cannot parent '{Object.Name}' under its own descendant.");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);

        if (worldPositionStays)
        {
            if (parent is null)
            {
                localPosition = pos;
                localRotation = rot;
                localScale = scale;
            }
            else
            {
                localPosition = parent.InverseTransformPoint(pos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                localScale = new Vector3(SafeDivide(scale.X, ps.X), SafeDivide(scale.Y, ps.Y), SafeDivide(scale.Z, ps.Z));
            }
        }
        Changed();
        Object.OnParentChanged();
    }

    /// <summary>True when this transform is <paramref name="other"/> or below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other))
                return true;
        return false;
    }

    internal List<Transform> ChildList => children;

    internal void DetachFromParentSilently()
    {
        parent?.children.Remove(this);
        parent = null;
        MarkDirty();
    }

    private void Changed()
    {
        MarkDirty();
        if (moved is null) return;
        for (int i = 0; i < moved.Count; i++) moved[i](this);
    }

    private void MarkDirty()
    {
        Version++;
        if (worldDirty && children.Count == 0)
            return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++)
            children[i].MarkDirty();
    }

    /// <summary>Writes a world pose computed elsewhere (physics) without raising <see cref="Moved"/>.</summary>
    internal void SetWorldPoseFromSimulation(Vector3 position, Quaternion rotation)
    {
        if (parent is null)
        {
            localPosition = position;
            localRotation = rotation;
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!worldDirty)
            return;
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            parent.UpdateWorld();
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldScale = parent.worldScale * localScale;
            worldPosition = Vector3.Transform(localPosition, parent.localToWorld);
        }
        localToWorld = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is not null)
            localToWorld *= parent.localToWorld;
        worldDirty = false;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
