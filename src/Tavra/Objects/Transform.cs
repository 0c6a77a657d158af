namespace Tavra;

/// <summary>
/// Where an object sits: its parent and children in sibling order, and its placement (position,
/// rotation, scale) relative to the parent. Space is left-handed with y up and z forward; Euler angles
/// are degrees applied about z, then x, then y. A scale may be zero on any axis. Every scene object
/// has exactly one transform.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // Cached world placement. Invariant: a dirty transform has only dirty transforms below it, so a change
    // stops marking where it meets one, and a read recomputes only the transforms above it that changed.
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;
    private bool inverseDirty = true;
    private int placementVersion = 1;

    // The children whose world placement is cached, so a change marks only those and not every child: a
    // parent of many hidden items that nothing reads moves at the cost of the few it shows. Invariant: every
    // clean child is in its parent's list; cleanSlot is the place there (-1: in none).
    private readonly List<Transform> cleanChildren = [];
    private int cleanSlot = -1;

    /// <summary>How many times this transform's world matrices were computed (for tests of the cache).</summary>
    internal int Recomputations { get; private set; }

    /// <summary>
    /// Grows whenever this transform's world placement may have changed (its own or a parent's move,
    /// turn, scale or reparenting). Renderers and UI keep the value they built with and rebuild when it
    /// differs. Reading it brings the cache up to date, so the next change is counted again.
    /// </summary>
    public int PlacementVersion
    {
        get
        {
            if (worldDirty) UpdateWorld();
            return placementVersion;
        }
    }

    /// <summary>True when the placement changed since <paramref name="version"/>, which is then brought up to date.</summary>
    public bool PlacementChangedSince(ref int version)
    {
        int now = PlacementVersion;
        if (now == version) return false;
        version = now;
        return true;
    }

    /// <summary>The place of this transform in the tree order of the loaded scenes (a depth-first walk from the roots).</summary>
    public int TreeOrder => TreeOrdering.Of(this);

    /// <summary>Grows with every change of the trees (reparenting, sibling moves, roots added or removed), so
    /// who keeps something by tree order knows when to look again.</summary>
    public static int TreeVersion => TreeOrdering.Version;

    internal int TreeOrderIndex { get; set; } = -1;

    internal int TreeOrderVersion { get; set; } = -1;

    private void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        inverseDirty = true;
        placementVersion++;
        var clean = cleanChildren;
        for (int i = 0; i < clean.Count; i++)
        {
            var child = clean[i];
            child.cleanSlot = -1;
            child.MarkDirty();
        }
        clean.Clear();
    }

    /// <summary>Takes this transform out of its parent's clean children (before it leaves that parent).</summary>
    private void LeaveCleanList()
    {
        if (cleanSlot < 0) return;
        var list = Parent!.cleanChildren;
        int last = list.Count - 1;
        var moved = list[last];
        list[cleanSlot] = moved;
        moved.cleanSlot = cleanSlot;
        list.RemoveAt(last);
        cleanSlot = -1;
    }

    private void UpdateWorld()
    {
        var local = Matrix4x4.Trs(localPosition, localRotation, localScale);
        if (Parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = Parent.LocalToWorld * local;
            worldRotation = Parent.worldRotation * localRotation;
        }
        worldDirty = false;
        if (Parent is not null && cleanSlot < 0)
        {
            cleanSlot = Parent.cleanChildren.Count;
            Parent.cleanChildren.Add(this);
        }
        Recomputations++;
    }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public IReadOnlyList<Transform> Children => children;

    internal List<Transform> ChildList => children;

    /// <summary>The top of this tree (itself for a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>The place among the siblings (among the scene's roots for a root).</summary>
    public int SiblingIndex
    {
        get => Siblings().IndexOf(this);
        set
        {
            var siblings = Siblings();
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
            TreeOrdering.Changed();
        }
    }

    public void MoveToFirstSibling() => SiblingIndex = 0;

    public void MoveToLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>True when <paramref name="other"/> is this transform or one of its parents.</summary>
    public bool IsUnder(Transform? other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>A child at a relative path of names ("a/b/c"), inactive ones included; null when absent.</summary>
    public Transform? FindChild(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.Owner.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (a root of its scene when null), as the last
    /// child. With <paramref name="keepWorldPlacement"/> the world position, rotation and scale stay; without,
    /// the local values stay and the world placement follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        // An object that is being destroyed stays in its tree until it is gone: moved out, it would be left
        // destroyed in a live tree; moved under, a live one would be lost with the destroyed tree.
        if (IsDestroyed || Owner.Destroying) throw new InvalidOperationException("a destroyed transform cannot move");
        if (parent == Parent) return;
        if (parent is not null)
        {
            if (parent.IsDestroyed || parent.Owner.Destroying) throw new ArgumentException("the new parent is destroyed", nameof(parent));
            if (parent.IsUnder(this)) throw new ArgumentException("a transform cannot move under itself or its own children", nameof(parent));
        }
        var (position, rotation, scale) = (Position, Rotation, WorldScale);
        var scene = Owner.Scene;
        LeaveCleanList();
        if (Parent is null) World.RemoveRoot(Owner);
        else Parent.children.Remove(this);
        Parent = parent;
        if (parent is null) World.AddRoot(Owner, scene);
        else parent.children.Add(this);
        TreeOrdering.Changed();
        worldDirty = false;
        MarkDirty();
        if (keepWorldPlacement)
        {
            Position = position;
            Rotation = rotation;
            LocalScale = parent is null ? scale : DivideScale(scale, parent.WorldScale, localScale);
        }
        World.SyncTree(Owner);
    }

    /// <summary>Detaches without callbacks; used by destruction.</summary>
    internal void DetachForDestroy()
    {
        LeaveCleanList();
        if (Parent is null) World.RemoveRoot(Owner);
        else Parent.children.Remove(this);
        Parent = null;
        TreeOrdering.Changed();
        worldDirty = false;
        MarkDirty();
    }

    /// <summary>Lets go of the parent and the children of an object of a destroyed tree: a reference to
    /// one of them left somewhere then holds that object alone, not the whole tree it was in.</summary>
    internal void ForgetTreeLinks()
    {
        children.Clear();
        Parent = null;
    }

    /// <summary>Takes over the tree place of the transform it replaces (see <see cref="SceneObject.Add{T}"/>).</summary>
    internal void TakePlaceOf(Transform old)
    {
        old.LeaveCleanList();
        foreach (var child in old.cleanChildren) child.cleanSlot = -1;
        old.cleanChildren.Clear();
        Parent = old.Parent;
        if (Parent is not null) Parent.children[Parent.children.IndexOf(old)] = this;
        else if (Owner.RootScene is Scene scene) scene.Roots[scene.Roots.IndexOf(old)] = this;
        foreach (var child in old.children)
        {
            child.Parent = this;
            children.Add(child);
        }
        old.children.Clear();
        old.Parent = null;
        CopyPlacement(old);
        TreeOrdering.Changed();
        worldDirty = false;
        MarkDirty();
        // The children's cached placement was taken under the old transform, which kept their clean list.
        foreach (var child in children) child.MarkDirty();
    }

    /// <summary>Position relative to the parent (the world position for a root).</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value.Normalized();
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent; zero on an axis flattens the object there.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>The local rotation as Euler angles, each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => localRotation.EulerAngles;
        set => LocalRotation = Quaternion.FromEuler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : LocalToWorld.ExtractTranslation();
        set => LocalPosition = Parent is null ? value : Parent.ToLocalPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null) return localRotation;
            if (worldDirty) UpdateWorld();
            return worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Parent.Rotation.Inverse() * value;
    }

    /// <summary>The world rotation as Euler angles, each read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.FromEuler(value);
    }

    /// <summary>The product of the scales up the tree (exact while parents do not rotate a scaled child).</summary>
    public Vector3 WorldScale => Parent is null ? localScale : Vector3.Multiply(Parent.WorldScale, localScale);

    public Vector3 Forward => Rotation * Vector3.Forward;

    public Vector3 Right => Rotation * Vector3.Right;

    public Vector3 Up => Rotation * Vector3.Up;

    /// <summary>The matrix from this transform's space to the world.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty) UpdateWorld();
            return localToWorld;
        }
    }

    /// <summary>The cached local-to-world matrix, brought up to date, without a copy (renderers read it every frame).</summary>
    internal ref readonly Matrix4x4 LocalToWorldRef
    {
        get
        {
            if (worldDirty) UpdateWorld();
            return ref localToWorld;
        }
    }

    /// <summary>The matrix from the world to this transform's space (zero scales map to zero).</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (worldDirty) UpdateWorld();
            if (inverseDirty)
            {
                var inverse = Matrix4x4.Scaling(InverseScale(localScale)) * Matrix4x4.Rotation(localRotation.Inverse())
                    * Matrix4x4.Translation(-localPosition);
                worldToLocal = Parent is null ? inverse : inverse * Parent.WorldToLocal;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    /// <summary>A point of this transform's space in world space (scale, rotation and position applied).</summary>
    public Vector3 ToWorldPoint(Vector3 point) => LocalToWorld.TransformPointAffine(point);

    /// <summary>A world point in this transform's space; along a zero-scale axis it gives 0.</summary>
    public Vector3 ToLocalPoint(Vector3 worldPoint) => WorldToLocal.TransformPointAffine(worldPoint);

    /// <summary>A direction turned into world space (rotation only; length kept).</summary>
    public Vector3 ToWorldDirection(Vector3 direction) => Rotation * direction;

    public Vector3 ToLocalDirection(Vector3 worldDirection) => Rotation.Inverse() * worldDirection;

    /// <summary>A vector into world space with rotation and scale (no position).</summary>
    public Vector3 ToWorldVector(Vector3 vector)
    {
        var v = localRotation * Vector3.Multiply(localScale, vector);
        return Parent is null ? v : Parent.ToWorldVector(v);
    }

    public Vector3 ToLocalVector(Vector3 worldVector)
    {
        var v = Parent is null ? worldVector : Parent.ToLocalVector(worldVector);
        return Vector3.Multiply(InverseScale(localScale), localRotation.Inverse() * v);
    }

    /// <summary>Turns so that forward points at <paramref name="worldPoint"/> and up leans toward <paramref name="worldUp"/> (y up by default).</summary>
    public void FaceToward(Vector3 worldPoint, Vector3? worldUp = null)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared < 1e-12f) return;
        Rotation = Quaternion.LookAlong(direction, worldUp ?? Vector3.Up);
    }

    public void FaceToward(Transform target, Vector3? worldUp = null) => FaceToward(target.Position, worldUp);

    /// <summary>Copies the local placement of the transform this one replaces; canvas transforms copy more.</summary>
    private protected virtual void CopyPlacement(Transform from)
    {
        localPosition = from.localPosition;
        localRotation = from.localRotation;
        localScale = from.localScale;
        worldDirty = false;
        MarkDirty();
    }

    private static Vector3 InverseScale(Vector3 s) => new(Inverse(s.X), Inverse(s.Y), Inverse(s.Z));

    private static float Inverse(float f) => f == 0f ? 0f : 1f / f;

    // Where the new parent's scale is zero on an axis, no local value restores the world one; keep the old.
    private static Vector3 DivideScale(Vector3 world, Vector3 parent, Vector3 old) => new(
        parent.X == 0f ? old.X : world.X / parent.X,
        parent.Y == 0f ? old.Y : world.Y / parent.Y,
        parent.Z == 0f ? old.Z : world.Z / parent.Z);

    private List<Transform> Siblings() => Parent is not null ? Parent.children : World.RootTransforms(Owner);
}
