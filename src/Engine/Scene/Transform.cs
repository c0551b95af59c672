using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent, with ordered children.</summary>
public class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    bool worldDirty = true;
    internal Transform? parent;

    // Most transforms are leaves: they share one empty list, and a transform gets a list of its own with its first
    // child. Walks over moved elements, every frame, then read every leaf's child count from that one shared list.
    static readonly List<Transform> NoChildren = [];
    internal List<Transform> children = NoChildren;

    /// <summary>The children's list to add to: the transform's own, made with its first child.</summary>
    internal List<Transform> OwnChildren => ReferenceEquals(children, NoChildren) ? children = [] : children;

    /// <summary>Enabled colliders on this object: a move tells the physics world only when there are any.</summary>
    internal int ColliderCount;

    /// <summary>Bumped whenever this transform or an ancestor moves; renderers cache against it.</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root => parent == null ? this : parent.Root;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => RotationMath.ToEuler(localRotation);
        set => LocalRotation = RotationMath.Euler(value);
    }

    /// <summary>Scale, then rotation, then translation: the rotation's rows scaled and the position below them, with no products of whole matrices.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(localRotation);
            m.M11 *= localScale.X; m.M12 *= localScale.X; m.M13 *= localScale.X;
            m.M21 *= localScale.Y; m.M22 *= localScale.Y; m.M23 *= localScale.Y;
            m.M31 *= localScale.Z; m.M32 *= localScale.Z; m.M33 *= localScale.Z;
            m.Translation = localPosition;
            return m;
        }
    }

    /// <summary>Row-vector convention: a point p in this space is p * LocalToWorld in the world.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty) Recompose();
            return localToWorld;
        }
    }

    // Out of line: the clean read is inlined into every caller, which would otherwise each carry the matrix products' frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    void Recompose()
    {
        localToWorld = parent == null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;
        worldDirty = false;
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        // The world matrix's last row is the local position through the parent's: no product of whole matrices.
        get => !worldDirty || parent == null ? LocalToWorld.Translation : Vector3.Transform(localPosition, parent.LocalToWorld);
        set => LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocal);
    }

    // Quaternion products apply the right operand first: world = parent * local.
    public Quaternion Rotation
    {
        get => parent == null ? localRotation : parent.Rotation * localRotation;
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => RotationMath.ToEuler(Rotation);
        set => Rotation = RotationMath.Euler(value);
    }

    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    /// <summary>Setting turns the object to look along the direction, up kept as near world up as it can be.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = RotationMath.LookRotation(value);
    }

    /// <summary>Setting turns the object the shortest way until its x axis runs along the direction.</summary>
    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = RotationMath.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = RotationMath.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    /// <summary>Turns by the angle about an axis of this object's own space, or of the world.</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldSpace)
    {
        var q = RotationMath.AngleAxis(degrees, axis);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    /// <summary>Turns about a world axis through a world point, moving and turning the object together.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = RotationMath.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Turns forward towards the point; a point where the object stands gives no direction, so the rotation stays.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var forward = target - Position;
        if (forward.LengthSquared() >= 1e-12f) Rotation = RotationMath.LookRotation(forward, worldUp);
    }

    /// <summary>Reparents; with worldPositionStays the object keeps its place in the world.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) { EngineLog.Error($"[Transform.SetParent] {Name} cannot become a child of its own descendant"); return; }
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        SceneObject.Reparent(newParent?.SceneObject);
        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var list = parent?.children;
        if (list == null) { SceneObject.Scene?.MoveRoot(SceneObject, index); return; }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        parent!.OnChildrenChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of child names such as "A/B".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in current.children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }

    protected override void CopyTo(Component clone, Func<EngineObject?, EngineObject?> remap)
    {
        ((Transform)clone).CopyLocalFrom(this);
        base.CopyTo(clone, remap);
    }

    protected internal void MarkDirty() => MarkDirty(byParent: false);

    /// <summary>A set of the local position by a subclass that places itself, which needs no word of its own change.</summary>
    protected void PlaceLocally(Vector3 position)
    {
        localPosition = position;
        MarkDirty(byParent: false, tellSelf: false);
    }

    void MarkDirty(bool byParent, bool tellSelf = true)
    {
        worldDirty = true;
        Version++;
        if (ColliderCount > 0) PhysicsWorld.TransformMoved(this);
        if (tellSelf) OnTransformChanged(byParent);
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty(byParent: true);
    }

    /// <summary>Layout code (rect transforms) hooks here; byParent when an ancestor's change carried this one along.</summary>
    protected virtual void OnTransformChanged(bool byParent) { }

    /// <summary>A child was added, removed or moved among its siblings; the UI redraws in the new order.</summary>
    protected virtual void OnChildrenChanged() { }

    internal void NotifyChildrenChanged() => OnChildrenChanged();
}
