using System.Numerics;

namespace Kesma.Platform.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are derived
/// lazily and cached until this transform or one of its ancestors moves.
/// </summary>
public sealed class Transform
{
    // Children are found in their lists by searches that make their comparer at the first use: made with the
    // first transform instead, at load, not when a pooled clone is first parked in play.
    static Transform() => _ = EqualityComparer<Transform>.Default;

    readonly List<Transform> children = new();
    Vector3 localPositionValue;
    Quaternion localRotationValue = Quaternion.Identity;
    Vector3 localScaleValue = Vector3.One;

    bool worldDirty = true;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldPosition;

    internal Transform(SceneObject owner) => sceneObject = owner;

    /// <summary>
    /// Goes up each time the world pose stops being current (this transform or an ancestor moved, scaled or
    /// changed parent). Systems that mirror poses, such as physics, read the pose, note the number, and skip
    /// the object until the number changes: a world of still objects then costs one comparison each.
    /// </summary>
    internal int worldVersion;

    /// <summary>
    /// Goes up whenever any object changes parent or place among its siblings, so a reader that keeps
    /// something in hierarchy order (the interface's draw order) knows when to work it out again.
    /// </summary>
    internal static int hierarchyVersion;

    public SceneObject sceneObject { get; }
    public Transform? parent { get; private set; }
    /// <summary>
    /// Makes room for <paramref name="count"/> children now, for a transform that takes a child in play (a
    /// seat the character sits on), so the first one grows no list in that frame.
    /// </summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? sceneObject.RootIndex();

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => localPositionValue;
        set { localPositionValue = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set { localRotationValue = SafeNormalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set { localScaleValue = value; MarkDirty(); }
    }

    public Vector3 position
    {
        get { Refresh(); return worldPosition; }
        set => localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRotation; }
        set => localRotation = parent == null
            ? value
            : Quaternion.Inverse(parent.rotation) * SafeNormalize(value);
    }

    /// <summary>World scale, ignoring any shear from rotated non-uniform parents.</summary>
    public Vector3 lossyScale => parent == null ? localScaleValue : parent.lossyScale * localScaleValue;

    public Vector3 eulerAngles
    {
        get => EulerAngles.FromQuaternion(rotation);
        set => rotation = EulerAngles.ToQuaternion(value);
    }

    public Vector3 localEulerAngles
    {
        get => EulerAngles.FromQuaternion(localRotationValue);
        set => localRotation = EulerAngles.ToQuaternion(value);
    }

    public Vector3 forward
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = LookRotation.Create(value, Vector3.UnitY);
    }

    public Vector3 right { [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)] get => Vector3.Transform(Vector3.UnitX, rotation); }
    public Vector3 up { [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)] get => Vector3.Transform(Vector3.UnitY, rotation); }

    /// <summary>Row-vector matrix: <c>Vector3.Transform(local, localToWorldMatrix)</c> gives the world point.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return localToWorld; }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undo translation, rotation and scale one by one so a zero scale axis gives 0 rather than NaN.
        var p = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        var s = lossyScale;
        return new Vector3(SafeDivide(p.X, s.X), SafeDivide(p.Y, s.Y), SafeDivide(p.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 worldPos, Quaternion worldRot)
    {
        rotation = worldRot;
        position = worldPos;
    }

    /// <summary>Turns the object so its forward points at the target, its up as close to worldUp as it can.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = LookRotation.Create(dir, worldUp);
    }

    public void Translate(Vector3 worldDelta) => position += worldDelta;

    /// <summary>Rotates by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = localRotationValue * EulerAngles.ToQuaternion(eulerDegrees);

    /// <summary>
    /// Moves this transform under a new parent (or to the scene root with null). By default the world pose
    /// is kept, so the object does not jump.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{sceneObject.name}' under its own descendant.");

        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;

        var wasActive = sceneObject.activeInHierarchy;
        parent?.children.Remove(this);
        sceneObject.DetachFromSceneRoots();
        parent = newParent;
        if (newParent != null) newParent.children.Add(this);
        hierarchyVersion++;
        sceneObject.OnParentChanged();

        if (worldPositionStays)
        {
            localRotationValue = newParent == null ? worldRot : SafeNormalize(Quaternion.Inverse(newParent.rotation) * worldRot);
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScaleValue = new Vector3(SafeDivide(worldScale.X, ps.X), SafeDivide(worldScale.Y, ps.Y), SafeDivide(worldScale.Z, ps.Z));
            MarkDirty();
            position = worldPos;
        }
        else
        {
            MarkDirty();
        }
        sceneObject.RefreshActivation(wasActive);
    }

    /// <summary>Moves this transform to the end of its parent's children: interface elements drawn last lie on top.</summary>
    public void SetAsLastSibling()
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
        hierarchyVersion++;
    }

    public Transform? Find(string childName)
    {
        foreach (var c in children)
            if (c.sceneObject.name == childName) return c;
        return null;
    }

    /// <summary>Depth-first search of the whole subtree below this transform, for a descendant of that name.</summary>
    public Transform? FindDeep(string descendantName)
    {
        foreach (var c in children)
        {
            if (c.sceneObject.name == descendantName) return c;
            var d = c.FindDeep(descendantName);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    internal void RemoveChildForDestroy(Transform child)
    {
        children.Remove(child);
        hierarchyVersion++;
    }

    /// <summary>Puts one of the children at <paramref name="index"/>, the others keeping their order.</summary>
    internal void MoveChild(Transform child, int index)
    {
        int at = children.IndexOf(child);
        if (at < 0 || at == index || index >= children.Count) return;
        children.RemoveAt(at);
        children.Insert(index, child);
        hierarchyVersion++;
    }

    /// <summary>The local pose of <paramref name="other"/>, as a fresh clone of it starts.</summary>
    internal void CopyLocalPose(Transform other)
    {
        localPositionValue = other.localPositionValue;
        localRotationValue = other.localRotationValue;
        localScaleValue = other.localScaleValue;
        worldDirty = false;
        MarkDirty();
    }
    internal void ClearParentForDestroy() => parent = null;

    void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        worldVersion++;
        foreach (var c in children) c.MarkDirty();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void Refresh()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScaleValue)
                    * Matrix4x4.CreateFromQuaternion(localRotationValue)
                    * Matrix4x4.CreateTranslation(localPositionValue);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotationValue;
        }
        else
        {
            localToWorld = local * parent.localToWorldMatrix;
            worldRotation = SafeNormalize(parent.rotation * localRotationValue);
        }
        worldPosition = new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43);
        worldDirty = false;
    }

    static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    static Quaternion SafeNormalize(Quaternion q)
    {
        var lengthSquared = q.LengthSquared();
        if (!(lengthSquared > 1e-12f) || float.IsInfinity(lengthSquared)) return Quaternion.Identity;
        return Math.Abs(lengthSquared - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }
}
