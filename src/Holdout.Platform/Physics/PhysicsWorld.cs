using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Holdout.Platform;

/// <summary>
/// The physics of a world. Jitter2 integrates the bodies, solves contacts with dynamic bodies and holds
/// the broad-phase tree; this layer keeps Jitter2 in step with the scene and adds the event semantics
/// and the queries. Each fixed step, after the FixedUpdate calls:
///   1. colliders and bodies that were moved, reshaped, reparented, enabled or disabled are synced;
///   2. Jitter2 steps (deterministic solve, single thread, no sleeping); with no dynamic body its
///      integration and tree update are done here instead, to the same bits;
///   3. the poses of dynamic and moving kinematic bodies are written back to their transforms;
///   4. touching pairs are found: pairs with a dynamic body from Jitter2's contacts, the others
///      (triggers, kinematic and static) by exact tests over the tree's overlapping boxes;
///   5. contact and trigger steps are delivered, ordered by the colliders' ids.
/// Game code sees no Jitter2 type.
/// </summary>
public sealed partial class PhysicsWorld : WorldSystem, IDisposable
{
    /// <summary>Every layer: the default layer mask of the queries.</summary>
    public const int AllLayers = -1;

    /// <summary>Solid pairs closer than this count as touching (and part only past twice this).</summary>
    public const float ContactOffset = 0.01f;

    private readonly World world;
    private readonly JWorld jw;
    private readonly List<Collider> colliders = [];
    private readonly List<PhysicsBody> bodies = [];
    private readonly uint[] layerMasks = new uint[32];

    internal PhysicsWorld(World world)
    {
        this.world = world;
        jw = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
            // Raised from 0.1 so ordinary bounces keep their restitution; fast bolts still get it.
            CcdVelocityThreshold = 12f,
            SubstepCount = 1,
            SolverIterations = (8, 4),
        };
        jw.BroadPhaseFilter = new LayerFilter(this);
        treeFilter = TreePair;
        jw.DynamicTree.Filter = treeFilter;
        // Walkers leaving their boxes are put back in the tree every few steps anyway, which keeps it in
        // shape; its own reshuffle of one leaf a step cost more than the queries gained by it.
        jw.DynamicTree.EnableAutomaticOptimization = false;
        Array.Fill(layerMasks, uint.MaxValue);
        overlapAction = OnOverlap;
        rayPre = RayCandidate;
        Debug = new PhysicsDebugView(this);
    }

    /// <summary>Acceleration of gravity on bodies that use it.</summary>
    public Vector3 Gravity
    {
        get => ToVector(jw.Gravity);
        set => jw.Gravity = ToJ(value);
    }

    /// <summary>Whether queries asked with <see cref="QueryTriggers.UseGlobal"/> hit triggers (they do by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Lines to draw the colliders and contacts, when switched on.</summary>
    public PhysicsDebugView Debug { get; }

    public int ColliderCount => colliders.Count;

    /// <summary>Stopwatch ticks spent so far in sync, Jitter2 step, write-back, pair finding and event delivery (for benchmarks).</summary>
    internal long[] PhaseTicks { get; } = new long[5];


    // ======================================================================== layers

    /// <summary>Pairs of these two layers make no contacts and no trigger steps (and do not block each other).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
        else
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        // The tree's pairs are rebuilt under the new matrix.
        jw.DynamicTree.Filter = treeFilter;
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (layerMasks[a] & (1u << b)) == 0;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        }
    }

    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> treeFilter;

    /// <summary>
    /// Which overlapping shapes the tree keeps as pairs at all: solids of different bodies, one of them
    /// dynamic, on layers that collide (a layer changed later counts from the pair's next meeting).
    /// </summary>
    private bool TreePair(IDynamicTreeProxy pa, IDynamicTreeProxy pb)
    {
        if (pa is not IColliderProxy xa || pb is not IColliderProxy xb)
        {
            return true;
        }
        var a = xa.Collider;
        var b = xb.Collider;
        var oa = a.Owner;
        var ob = b.Owner;
        if (oa is null || ob is null)
        {
            return true;
        }
        // Only Jitter2's own work needs the tree's pairs: solids with a dynamic body. The rest are found by the bucket pass.
        return oa != ob && (oa.IsDynamic || ob.IsDynamic) && !a.IsTrigger && !b.IsTrigger
            && LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer);
    }

    /// <summary>A script that listens for contacts or triggers arrived: its object's colliders start tracking their pairs.</summary>
    protected internal override void ComponentEnabled(Component c)
    {
        if (c is Collider || (c.StepKinds & (StepMask.Contacts | StepMask.Triggers)) == 0)
        {
            return;
        }
        var comps = c.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider { Registered: true, Listening: false } col)
            {
                Attach(col);
            }
        }
    }

    private static bool HasListener(Collider c)
    {
        var comps = c.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if ((comps[i].StepKinds & (StepMask.Contacts | StepMask.Triggers)) != 0)
            {
                return true;
            }
        }
        return false;
    }

    internal bool LayersCollide(int a, int b) => (layerMasks[a & 31] & (1u << (b & 31))) != 0;

    private sealed class LayerFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderProxy a || proxyB is not IColliderProxy b)
            {
                return true;
            }
            var ca = a.Collider;
            var cb = b.Collider;
            // Jitter2 only ever solves pairs with a dynamic body; triggers and ignored layer pairs block nothing.
            return (ca.Owner is { IsDynamic: true } || cb.Owner is { IsDynamic: true })
                && !ca.IsTrigger && !cb.IsTrigger && physics.LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer);
        }
    }

    // ======================================================================== registration

    internal void Register(Collider c)
    {
        if (c.Registered)
        {
            return;
        }
        c.Registered = true;
        c.RegistryIndex = colliders.Count;
        colliders.Add(c);
        c.RefreshGeometry();
        Attach(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }
        EndPairsOf(c);
        Detach(c);
        c.Registered = false;
        // Swap-remove: the list's order only has to be the same in every run.
        var last = colliders[^1];
        colliders[c.RegistryIndex] = last;
        last.RegistryIndex = c.RegistryIndex;
        colliders.RemoveAt(colliders.Count - 1);
        c.RegistryIndex = -1;
    }

    internal void MarkShapeDirty(Collider c) => c.AttachVersion = int.MinValue;

    internal void RegisterBody(RigidBody rb)
    {
        if (rb.Body is not null)
        {
            return;
        }
        var j = jw.CreateRigidBody();
        var body = new PhysicsBody(j, rb.Transform, rb);
        rb.Body = body;
        j.Tag = body;
        j.Position = ToJ(rb.Transform.Position);
        j.Orientation = ToJ(rb.Transform.Rotation);
        body.WrittenVersion = rb.Transform.Version;
        ApplySettings(body);
        j.Velocity = ToJ(rb.PendingVelocity);
        j.AngularVelocity = ToJ(rb.PendingAngularVelocity);
        InsertBody(body);
        ReattachBelow(rb.Transform);
    }

    internal void UnregisterBody(RigidBody rb)
    {
        if (rb.Body is not { } body)
        {
            return;
        }
        var held = body.Colliders.ToArray();
        foreach (var c in held)
        {
            Detach(c);
        }
        jw.Remove(body.J);
        bodies.Remove(body);
        rb.Body = null;
        // The colliders that stay fall to a body further up, or become static.
        foreach (var c in held)
        {
            if (c.Registered)
            {
                Attach(c);
            }
        }
    }

    internal void BodySettingsChanged(RigidBody rb)
    {
        if (rb.Body is not { } b)
        {
            return;
        }
        var wasDynamic = b.J.MotionType == MotionType.Dynamic;
        ApplySettings(b);
        if (wasDynamic != b.IsDynamic)
        {
            // The tree keeps pairs by motion type: let them be found again.
            foreach (var c in b.Colliders.ToArray())
            {
                Attach(c);
            }
        }
    }

    private void InsertBody(PhysicsBody body)
    {
        // Kept in id order so that write-back and event order never depend on enabling order.
        var id = body.Rb!.Id;
        var i = bodies.Count;
        while (i > 0 && bodies[i - 1].Rb!.Id > id)
        {
            i--;
        }
        bodies.Insert(i, body);
    }

    private void ApplySettings(PhysicsBody b)
    {
        var rb = b.Rb!;
        var j = b.J;
        j.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.AffectedByGravity = rb.UseGravity && !rb.IsKinematic;
        var dt = world.Time.FixedDelta;
        // Drag per second as a loss per step.
        var lin = 1f - 1f / (1f + rb.Drag * dt);
        var ang = 1f - 1f / (1f + rb.AngularDrag * dt);
        j.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
        j.EnableCcd = rb.ContinuousCollision;
        var restitution = 0f;
        var friction = 0f;
        foreach (var c in b.Colliders)
        {
            restitution = MathF.Max(restitution, c.Bounciness);
            friction = MathF.Max(friction, c.Friction);
        }
        j.Restitution = restitution;
        j.Friction = b.Colliders.Count == 0 ? 0.6f : friction;
        UpdateMass(b);
    }

    private static void UpdateMass(PhysicsBody b)
    {
        var rb = b.Rb!;
        if (rb.IsKinematic || b.Colliders.Count == 0)
        {
            return;
        }
        if (rb.FreezeRotation)
        {
            // Zero inverse inertia: contacts cannot turn it.
            b.J.SetMassInertia(default, 1f / rb.Mass, true);
        }
        else
        {
            b.J.SetMassInertia(rb.Mass);
        }
    }

    /// <summary>The rigid body a collider belongs to: the nearest enabled one on its object or above.</summary>
    private static RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RigidBody { Body: not null } rb)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    private void ReattachBelow(Transform root)
    {
        foreach (var c in root.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c.Registered)
            {
                Attach(c);
            }
        }
    }

    /// <summary>Puts the collider's shape on the right Jitter2 body, new or again.</summary>
    private void Attach(Collider c)
    {
        Detach(c);
        var rb = FindBody(c);
        var t = c.Transform;
        c.Listening = HasListener(c);
        c.RefreshGeometry();
        var local = c.LocalShape(t.LossyScale);
        if (rb is null)
        {
            var j = jw.CreateRigidBody();
            var body = new PhysicsBody(j, t, null);
            j.Tag = body;
            var shape = MakeShape(c, local);
            body.Colliders.Add(c);
            c.Owner = body;
            c.Shape = shape;
            j.MotionType = MotionType.Static;
            j.Position = ToJ(c.Geometry.Center);
            j.Orientation = ToJ(c.Geometry.Rotation);
            j.AddShape(shape);
            // A static box only changes when it is placed again (which updates it in the tree at once):
            // the tree need not look it over every step.
            jw.DynamicTree.DeactivateProxy(shape);
            j.Restitution = c.Bounciness;
            j.Friction = c.Friction;
        }
        else
        {
            var body = rb.Body!;
            var root = body.Root;
            RigidBodyShape shape = MakeShape(c, local);
            if (t != root || c.Center != Vector3.Zero)
            {
                var invRot = Quaternion.Conjugate(root.Rotation);
                var rel = Vector3.Transform(c.Geometry.Center - root.Position, invRot);
                var relRot = Quaternion.Normalize(invRot * c.Geometry.Rotation);
                shape = new OffsetProxy(c, shape, ToJ(rel), JMatrix.CreateFromQuaternion(ToJ(relRot)));
                c.RelPosition = rel;
                c.RelRotation = relRot;
            }
            else
            {
                c.RelPosition = Vector3.Zero;
                c.RelRotation = Quaternion.Identity;
            }
            body.Colliders.Add(c);
            c.Owner = body;
            c.Shape = shape;
            body.J.AddShape(shape);
            ApplySettings(body);
        }
        c.AttachVersion = t.Version;
        c.ShapeStamp = c.Stamp;
        c.AttachScale = t.LossyScale;
    }

    private void Detach(Collider c)
    {
        if (c.Owner is not { } owner)
        {
            return;
        }
        if (owner.Rb is null)
        {
            jw.Remove(owner.J);
        }
        else if (owner.Rb.Body == owner)
        {
            owner.J.RemoveShape(c.Shape!);
            owner.Colliders.Remove(c);
            ApplySettings(owner);
        }
        c.Owner = null;
        c.Shape = null;
    }

    private static RigidBodyShape MakeShape(Collider c, in WorldShape s) => s.Kind switch
    {
        ShapeKind.Box => new BoxProxy(c, ToJ(s.Half * 2f)),
        ShapeKind.Sphere => new SphereProxy(c, s.Radius),
        _ => new CapsuleProxy(c, s.Radius, s.HalfLength * 2f),
    };

    // ======================================================================== the step

    protected internal override void FixedStep(float dt)
    {
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Steps++;
        SyncScene(dt);
        var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (CanStepWithoutSolver(dt))
        {
            StepWithoutSolver(dt);
            StepsWithoutSolver++;
        }
        else
        {
            jw.Step(dt, false);
            solvedDt = dt;
        }
        var t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        WriteBack();
        var t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        FindPairs();
        var t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        DeliverEvents();
        var t5 = System.Diagnostics.Stopwatch.GetTimestamp();
        PhaseTicks[0] += t1 - t0;
        PhaseTicks[1] += t2 - t1;
        PhaseTicks[2] += t3 - t2;
        PhaseTicks[3] += t4 - t3;
        PhaseTicks[4] += t5 - t4;
    }

    /// <summary>Whether a step with nothing to solve may skip Jitter2's own (tests turn it off to compare).</summary>
    internal bool SkipIdleSolver { get; set; } = true;

    /// <summary>Fixed steps taken, and those of them without Jitter2's solver (for benchmarks).</summary>
    internal long Steps { get; private set; }

    internal long StepsWithoutSolver { get; private set; }

    // The step length of Jitter2's last full step: its tree sizes teleported bodies' boxes by it.
    private float solvedDt = float.NaN;

    /// <summary>
    /// With no dynamic body Jitter2 has nothing to detect or solve: its step only moves the kinematic
    /// bodies by their velocities and refreshes the tree, yet it walks its whole pair table to find that
    /// out. Such a step is done here instead, with exactly its arithmetic (that of Jitter2 2.13; the idle
    /// step tests compare it with the full solver). Anything the shortcut does not cover (contacts left
    /// over, constraints, continuous collision, locked axes) takes the full step.
    /// </summary>
    private bool CanStepWithoutSolver(float dt)
    {
        if (!SkipIdleSolver || dt != solvedDt || jw.SubstepCount != 1)
        {
            return false;
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].J.EnableCcd)
            {
                return false;
            }
        }
        var data = jw.RawData;
        if (data.ActiveContacts.Length != 0 || data.ActiveConstraints.Length != 0 || data.ActiveSmallConstraints.Length != 0)
        {
            return false;
        }
        foreach (ref readonly var b in data.ActiveRigidBodies)
        {
            if (b.MotionType == MotionType.Dynamic || b.EnableGyroscopicForces || b.AllowedMotion != MotionAxes.All)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Jitter2's step for a world of static and kinematic bodies only: integrate, then update the tree.</summary>
    private void StepWithoutSolver(float dt)
    {
        foreach (ref var b in jw.RawData.ActiveRigidBodies)
        {
            if (b.MotionType == MotionType.Static)
            {
                continue;
            }
            var velocity = b.Velocity;
            var omega = b.AngularVelocity;
            b.Position += velocity * dt;
            b.Orientation = JQuaternion.Normalize(MathHelper.RotationQuaternion(in omega, dt) * b.Orientation);
        }
        jw.DynamicTree.Update(false, dt);
    }

    // Hot from the first step of play: compiled fully on its first call instead of running slower precompiled code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SyncScene(float dt)
    {
        // A static collider's body is the collider; a moved one is placed again, a reshaped one rebuilt.
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var t = c.Transform;
            if (t.Version == c.AttachVersion && c.Stamp == c.ShapeStamp)
            {
                continue;
            }
            var owner = c.Owner;
            if (owner is null || c.Stamp != c.ShapeStamp || t.LossyScale != c.AttachScale)
            {
                Attach(c);
                continue;
            }
            c.RefreshGeometry();
            if (owner.Rb is null)
            {
                Place(owner.J, c.Geometry.Center, c.Geometry.Rotation);
            }
            else
            {
                // On the body's own object or just below it, the body cannot have changed unseen: a body
                // coming or going there attaches its colliders again at once.
                var rb = t == owner.Root || t.Parent == owner.Root ? owner.Rb : FindBody(c);
                if (rb != owner.Rb)
                {
                    Attach(c);
                    continue;
                }
                if (t != owner.Root || c.Center != Vector3.Zero)
                {
                    var root = owner.Root;
                    var invRot = Quaternion.Conjugate(root.Rotation);
                    var rel = Vector3.Transform(c.Geometry.Center - root.Position, invRot);
                    var relRot = invRot * c.Geometry.Rotation;
                    if (Vector3.DistanceSquared(rel, c.RelPosition) > 1e-8f || MathF.Abs(Quaternion.Dot(relRot, c.RelRotation)) < 0.99999f)
                    {
                        if (owner.IsDynamic || c.Shape is not OffsetProxy offset)
                        {
                            Attach(c);
                            continue;
                        }
                        // A part swung on a kinematic body (a bite's reach) moves its shape on the body,
                        // not off it and back on: no mass to work out, and the tree keeps its leaf.
                        relRot = Quaternion.Normalize(relRot);
                        offset.Translation = ToJ(rel);
                        offset.Transformation = JMatrix.CreateFromQuaternion(ToJ(relRot));
                        c.RelPosition = rel;
                        c.RelRotation = relRot;
                    }
                }
            }
            c.AttachVersion = t.Version;
        }
        // Bodies whose transforms were set by game code are teleported. With nothing dynamic about, a
        // kinematic body touches nothing Jitter2 keeps: its new place is enough, and the tree picks it
        // up in this step's own update, as it does a walking body's.
        anyDynamic = AnyDynamic();
        var quiet = !anyDynamic;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Root.Version != b.WrittenVersion)
            {
                if (quiet && b.J.MotionType == MotionType.Kinematic && b.J.Contacts.Count == 0)
                {
                    b.J.Data.Position = ToJ(b.Root.Position);
                    b.J.Data.Orientation = ToJ(b.Root.Rotation);
                }
                else
                {
                    Place(b.J, b.Root.Position, b.Root.Rotation);
                }
                b.WrittenVersion = b.Root.Version;
            }
            var rb = b.Rb!;
            if (rb.PendingForce != Vector3.Zero)
            {
                if (b.IsDynamic)
                {
                    b.J.Velocity += ToJ(rb.PendingForce / rb.Mass * dt);
                }
                rb.PendingForce = Vector3.Zero;
            }
        }
    }

    /// <summary>
    /// Puts a body in a new place in one move: each of Jitter2's setters takes its shapes out of the tree
    /// and puts them back, so the place is written straight into its data and only the turn moves it.
    /// </summary>
    private static void Place(Jitter2.Dynamics.RigidBody j, Vector3 position, Quaternion rotation)
    {
        j.Data.Position = ToJ(position);
        j.Orientation = ToJ(rotation);
    }

    /// <summary>
    /// From this many moving bodies on, their places are written back on worker threads (where
    /// <see cref="QualitySettings.CrowdWorkers"/>) when each is the root of its own objects: a body
    /// carries its whole subtree along, and a crowd's walkers share none of it. Below it (a level's
    /// biggest waves in headless play) handing the work out cost more than it saved.
    /// </summary>
    internal int ParallelWriteBackFrom { get; set; } = 128;

    private readonly List<PhysicsBody> moving = [];

    // Hot from the first step of play: compiled fully on its first call instead of running slower precompiled code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteBack()
    {
        moving.Clear();
        var apart = true;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var j = b.J;
            if (!b.IsDynamic && j.Velocity.LengthSquared() == 0f && j.AngularVelocity.LengthSquared() == 0f)
            {
                continue;
            }
            moving.Add(b);
            // One carried by another's objects is placed under it, which must be written first: in turn.
            apart &= b.Root.Parent is null;
        }
        if (apart && moving.Count >= ParallelWriteBackFrom && world.Quality.CrowdWorkers && DistinctRoots())
        {
            var chunk = Math.Max(16, moving.Count / (Environment.ProcessorCount * 2));
            Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(0, moving.Count, chunk), range =>
            {
                for (var i = range.Item1; i < range.Item2; i++)
                {
                    Place(moving[i]);
                }
            });
        }
        else
        {
            for (var i = 0; i < moving.Count; i++)
            {
                Place(moving[i]);
            }
        }
        // The colliders' shapes are worked out again where they are next needed: by the pair pass for
        // those it takes, by a query for the others.
    }

    private readonly HashSet<Transform> movingRoots = [];

    /// <summary>Whether no two moving bodies share a root (two bodies on one object are written in turn).</summary>
    private bool DistinctRoots()
    {
        movingRoots.Clear();
        for (var i = 0; i < moving.Count; i++)
        {
            if (!movingRoots.Add(moving[i].Root))
            {
                return false;
            }
        }
        return true;
    }

    private static void Place(PhysicsBody b)
    {
        var j = b.J;
        var root = b.Root;
        var before = root.Version;
        if (root.Parent is null)
        {
            root.PlaceRoot(ToVector(j.Position), ToQuaternion(j.Orientation), b.Subtree());
        }
        else
        {
            root.SetPositionAndRotation(ToVector(j.Position), ToQuaternion(j.Orientation));
        }
        var after = root.Version;
        b.WrittenVersion = after;
        // A collider on the body's own object moved with it and nothing else: the next sync has nothing to do for it.
        var held = b.Colliders;
        for (var i = 0; i < held.Count; i++)
        {
            var c = held[i];
            if (c.AttachVersion == before && c.Transform == root)
            {
                c.AttachVersion = after;
            }
        }
    }

    public void Dispose() => jw.Dispose();

    /// <summary>Jitter2's tree timings of the last step and its pair set's size (for benchmarks).</summary>
    internal string TreeTimings()
    {
        var t = jw.DynamicTree.DebugTimings;
        var parts = new List<string>();
        for (var i = 0; i < t.Length; i++)
        {
            parts.Add(t[i].ToString("F3", System.Globalization.CultureInfo.InvariantCulture));
        }
        return string.Join(" ", parts) + $" hash {jw.DynamicTree.HashSetInfo} proxies {jw.DynamicTree.Proxies.Count} updated {jw.DynamicTree.UpdatedProxyCount}";
    }

    // ======================================================================== conversions

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToVector(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToQuaternion(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
