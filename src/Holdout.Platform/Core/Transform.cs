using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Platform;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and the
/// ordered children. World values are derived and cached until something above changes.
/// </summary>
public sealed class Transform
{
    /// <summary>Null until the first child comes: most transforms (a character's parts) never have one.</summary>
    private List<Transform>? children;
    private static readonly List<Transform> NoChildren = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;

    /// <summary>The world rotation is worked out when first asked for after a refresh: drawing needs only the matrix.</summary>
    private bool rotationStale;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children?.Count ?? 0;
    public IReadOnlyList<Transform> Children => children ?? NoChildren;

    /// <summary>The children for counted loops inside the platform; never changed through this.</summary>
    internal List<Transform> ChildList => children ?? NoChildren;

    /// <summary>Bumped whenever a child is added or taken away.</summary>
    internal int ChildrenVersion { get; private set; }

    private int version;

    /// <summary>
    /// Bumped whenever this transform's world placement may have changed. Reading it brings the world
    /// placement up to date, so a change above after the read bumps it again.
    /// </summary>
    public int Version
    {
        get { Refresh(); return version; }
    }

    public Transform GetChild(int index) => (children ?? NoChildren)[index];

    public int SiblingIndex => Parent is { } p ? (p.children ?? NoChildren).IndexOf(this) : SceneObject.RootIndex;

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
        set
        {
            localScale = value;
            MarkDirty();
            if (InUi)
            {
                SceneObject.World.Ui.LayoutChanged();
            }
        }
    }

    /// <summary>Part of a user interface (or under one): its scale and place among children shape a layout.</summary>
    internal bool InUi;

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll; applied Z, X, Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            if (rotationStale)
            {
                worldRotation = Quaternion.Normalize(Parent!.Rotation * localRotation);
                rotationStale = false;
            }
            return worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>The product of the scales up the hierarchy (exact for unrotated or uniformly scaled chains).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Matrix4x4 WorldMatrix
    {
        get { Refresh(); return worldMatrix; }
    }

    // The runtime's turning of a vector by a rotation cannot be precompiled, so what uses it here is
    // compiled fully ahead on a worker (see HotSteps) instead of quickly on the window's thread.
    public Vector3 Forward { [MethodImpl(MethodImplOptions.AggressiveOptimization)] get => Vector3.Transform(Vector3.UnitZ, Rotation); }
    public Vector3 Right { [MethodImpl(MethodImplOptions.AggressiveOptimization)] get => Vector3.Transform(Vector3.UnitX, Rotation); }
    public Vector3 Up { [MethodImpl(MethodImplOptions.AggressiveOptimization)] get => Vector3.Transform(Vector3.UnitY, Rotation); }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    // Not compiled fully ahead like its neighbours: it is first called while the world is made,
    // which the window waits for, and a quick compile there costs less than a full one.
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves by <paramref name="delta"/> along the object's own axes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Translate(Vector3 delta) => Position += TransformDirection(delta);

    public void TranslateWorld(Vector3 delta) => Position += delta;

    /// <summary>Rotates by Euler angles (degrees) about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.FromEuler(eulerDegrees);

    /// <summary>Turns the forward axis towards <paramref name="target"/>, keeping world up as up.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>
    /// Puts this transform under <paramref name="parent"/> (null: a root of its scene), last among its
    /// siblings. With <paramref name="keepWorld"/> the world placement stays as it was.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot put '{SceneObject.Name}' under its own descendant '{parent!.SceneObject.Name}'.");
            }
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (Parent is not null)
        {
            Parent.ShapeChanged();
            Parent.children?.Remove(this);
            Parent.ChildrenVersion++;
        }
        else
        {
            SceneObject.DetachRoot();
        }
        Parent = parent;
        if (InUi || parent?.InUi == true)
        {
            InUi = true;
            SceneObject.World.Ui.LayoutChanged();
        }
        if (parent is not null)
        {
            parent.ShapeChanged();
            (parent.children ??= []).Add(this);
            parent.ChildrenVersion++;
            if (parent.SceneObject.Scene != SceneObject.Scene)
            {
                SceneObject.MoveToScene(parent.SceneObject.Scene);
            }
        }
        else
        {
            SceneObject.AttachRoot();
        }

        if (keepWorld)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
            MarkDirty();
            Rotation = worldRot;
            Position = worldPos;
        }
        else
        {
            MarkDirty();
        }
        SceneObject.ParentChanged();
    }

    public Transform? Find(string childName)
    {
        foreach (var c in children ?? NoChildren)
        {
            if (c.SceneObject.Name == childName)
            {
                return c;
            }
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }
        return false;
    }

    internal void RemoveChildForRemoval(Transform child)
    {
        children?.Remove(child);
        ShapeChanged();
        ChildrenVersion++;
    }

    internal void SceneObjectChildAdd(Transform child)
    {
        ShapeChanged();
        child.InUi |= InUi;
        (children ??= []).Add(child);
        ChildrenVersion++;
        child.Parent = this;
        child.MarkDirty();
    }

    private void MarkDirty()
    {
        // A dirty transform has dirty descendants (a refresh cleans its ancestors first) and has
        // been bumped since anyone last read it, so there is nothing more to mark: a rig posing
        // bone after bone walks each subtree once, not once per bone above it.
        if (dirty)
        {
            return;
        }
        dirty = true;
        version++;
        if (children is { } kids)
        {
            for (var i = 0; i < kids.Count; i++)
            {
                kids[i].MarkDirty();
            }
        }
    }

    /// <summary>
    /// Counts the changes of parent below this transform (a child added, taken away or moved, at any
    /// depth), so a kept list of its subtree knows when to gather it again.
    /// </summary>
    internal int ShapeChanges { get; private set; }

    private void ShapeChanged()
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            t.ShapeChanges++;
        }
    }

    /// <summary>This transform and everything under it, parents before children, into <paramref name="into"/>.</summary>
    internal void GatherSubtree(List<Transform> into)
    {
        into.Add(this);
        if (children is { } kids)
        {
            for (var i = 0; i < kids.Count; i++)
            {
                kids[i].GatherSubtree(into);
            }
        }
    }

    /// <summary>
    /// As <see cref="SetPositionAndRotation"/> on a root (no parent): every transform of
    /// <paramref name="subtree"/> (this one's whole subtree, parents first, as gathered) is told it
    /// moved in one pass down the list, which is what the walk from the top would do. A moved walker's
    /// parts lie all over the heap and have mostly left the cache since the last frame: down a list
    /// they are asked for a few ahead, so the waits overlap instead of coming one after another.
    /// </summary>
    internal void PlaceRoot(Vector3 position, Quaternion rotation, List<Transform> subtree)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        // A dirty transform has dirty descendants: nothing more to tell.
        if (dirty)
        {
            return;
        }
        const int Ahead = 8;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(subtree);
        for (var i = 0; i < span.Length; i++)
        {
            if (i + Ahead < span.Length)
            {
                Prefetch.Head(span[i + Ahead]);
            }
            var t = span[i];
            if (!t.dirty)
            {
                t.dirty = true;
                t.version++;
            }
        }
    }

    /// <summary>
    /// Sets the local rotation (already normalised) and position of a bone about to be posed, leaving
    /// the marking to <see cref="Repose"/>, which is told whether they changed.
    /// </summary>
    internal void SetLocalPoseQuietly(Quaternion normalised, Vector3? position = null)
    {
        if (!MathUtil.SameBits(localRotation, normalised))
        {
            localRotation = normalised;
            posed = true;
        }
        if (position is { } p && !MathUtil.SameBits(localPosition, p))
        {
            localPosition = p;
            posed = true;
        }
    }

    /// <summary>Set by <see cref="SetLocalPoseQuietly"/> when the pose moved this transform; <see cref="Repose"/> clears it.</summary>
    private bool posed;

    /// <summary>The pass of <see cref="Repose"/> that last worked this transform out (see <see cref="reposes"/>).</summary>
    private int reposedIn;

    /// <summary>Counts the passes of <see cref="Repose"/>, so each tells the transforms it worked out from those it left.</summary>
    private static int reposes;

    /// <summary>
    /// Sets the local rotation (already normalised), as <see cref="LocalRotation"/> would; when it is
    /// the same to the bit nothing moved, and nothing under it is told so.
    /// </summary>
    internal void SetLocalTurn(Quaternion normalised)
    {
        if (!MathUtil.SameBits(localRotation, normalised))
        {
            localRotation = normalised;
            MarkDirty();
        }
    }

    /// <summary>Sets the local position, as <see cref="LocalPosition"/> would, telling nothing when it is the same to the bit.</summary>
    internal void SetLocalPlace(Vector3 position)
    {
        if (!MathUtil.SameBits(localPosition, position))
        {
            localPosition = position;
            MarkDirty();
        }
    }

    /// <summary>
    /// After <see cref="SetLocalPoseQuietly"/>: every transform of <paramref name="subtree"/> (a whole
    /// subtree, parents first, as gathered) that moved is marked as moved and worked out in one pass
    /// down the list, which is what marking what the pose moved and reading each part would do,
    /// without walking it twice. What moved: a transform the pose moved, one marked since, and all
    /// under them; the rest (the legs of a body standing to aim) keeps its placement and its version,
    /// so whoever kept something worked out from it need not work it out again.
    /// </summary>
    internal static void Repose(List<Transform> subtree)
    {
        const int Ahead = 4;
        var pass = Interlocked.Increment(ref reposes);
        for (var i = 0; i < subtree.Count; i++)
        {
            if (i + Ahead < subtree.Count)
            {
                Prefetch.Object(subtree[i + Ahead]);
            }
            var t = subtree[i];
            var top = i == 0 || t.Parent is null;
            // A clean transform has clean ancestors: unless the pose moved it or what it hangs from
            // was worked out again in this pass, its placement stands.
            if (!t.dirty && !t.posed && (top || t.Parent!.reposedIn != pass))
            {
                continue;
            }
            t.posed = false;
            t.reposedIn = pass;
            if (!t.dirty)
            {
                t.version++;
            }
            if (top)
            {
                t.dirty = true;
                t.Refresh();
                continue;
            }
            t.worldMatrix = t.LocalMatrix() * t.Parent!.worldMatrix;
            t.rotationStale = true;
            t.dirty = false;
        }
    }

    /// <summary>Brings each of <paramref name="list"/> up to date that has moved since it was last worked out.</summary>
    internal static void RefreshEach(List<Transform> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            list[i].Refresh();
        }
    }

    private void Refresh()
    {
        if (!dirty)
        {
            return;
        }
        var local = LocalMatrix();
        if (Parent is null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
            rotationStale = false;
        }
        else
        {
            worldMatrix = local * Parent.WorldMatrix;
            rotationStale = true;
        }
        dirty = false;
    }

    private Matrix4x4 LocalMatrix()
    {
        // Scale, turn, move, without two matrix products: the turn's rows scaled, the move as the last row.
        var local = Matrix4x4.CreateFromQuaternion(localRotation);
        local.M11 *= localScale.X;
        local.M12 *= localScale.X;
        local.M13 *= localScale.X;
        local.M21 *= localScale.Y;
        local.M22 *= localScale.Y;
        local.M23 *= localScale.Y;
        local.M31 *= localScale.Z;
        local.M32 *= localScale.Z;
        local.M33 *= localScale.Z;
        local.M41 = localPosition.X;
        local.M42 = localPosition.Y;
        local.M43 = localPosition.Z;
        return local;
    }
}
