using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// Walks its object over the world's navigation surface to a destination, along a smoothed path,
/// keeping apart from other agents and sliding along walls. With a rigid body on its object the agent
/// drives that body by velocity (make it kinematic); without one it moves the transform.
/// Paths are found in the navigation step of a fixed step: from <see cref="SetDestination"/> until
/// then <see cref="PathPending"/> is true (the agent goes on along its old path meanwhile).
/// A disabled agent stands still and has no path.
/// </summary>
public sealed class NavAgent : Component
{
    private Vector3 destination;

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Speeding up and braking, in units per second per second.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turning towards the way it goes, in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>How far the agent keeps others (and they it); walls are kept away by the surface's bake radius.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>
    /// Who gives way when agents overlap: 0 (most important) to 99; the agent with the lower value is not
    /// pushed at all, equals share the push.
    /// </summary>
    public int AvoidancePriority { get; set; } = 50;

    /// <summary>The agent stops this far (along the path) before the destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slow down so as to stop at the stopping distance rather than overshoot.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Holds the agent where it is, keeping its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The point asked for last (or the reachable point the path ends at, once found).</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>A path has been asked for and not yet found.</summary>
    public bool PathPending => Queued;

    public bool HasPath => Enabled && Corners.Count > 0;

    /// <summary>The path's corners still ahead, the last being where it ends.</summary>
    public IReadOnlyList<Vector3> Path => CornersAhead();

    /// <summary>The velocity the agent steers by (without the pushes that keep agents apart).</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>
    /// Distance along the path still to go (in the ground plane): 0 with no path, infinite while the
    /// first path is pending.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (!IsActiveAndEnabled)
            {
                return 0f;
            }
            if (Corners.Count == 0)
            {
                return Queued ? float.PositiveInfinity : 0f;
            }
            var left = Remaining(Transform.Position);
            // An agent that has come to its stopping point reports that it is there, even when its
            // braking left it a hair short of the exact distance.
            return Arrived ? MathF.Min(left, StoppingDistance) : left;
        }
    }

    // ---- state kept by the navigation world ----
    internal readonly List<Vector3> Corners = [];
    internal readonly List<float> Suffix = [];
    internal int Next;
    internal bool Queued;
    internal Vector3 Requested;
    internal bool Arrived;
    internal int Extensions;
    internal float ArrivedRemaining;
    internal int SurfaceVersion;
    internal int GoalCell = -1;
    internal RigidBody? Body;
    internal Vector3 Push;

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is off or there is no surface.</summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        if (!IsActiveAndEnabled)
        {
            return false;
        }
        return World.Navigation.Request(this, target);
    }

    /// <summary>Drops the path; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        Corners.Clear();
        Suffix.Clear();
        Next = 0;
        GoalCell = -1;
        if (Queued)
        {
            World.Navigation.Cancel(this);
        }
    }

    /// <summary>Puts the agent at <paramref name="position"/> at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        ResetPath();
        Velocity = Vector3.Zero;
        Transform.Position = position;
    }

    internal void SetPath(List<Vector3> corners, int goalCell, int surfaceVersion)
    {
        Corners.Clear();
        Corners.AddRange(corners);
        Next = 0;
        GoalCell = goalCell;
        SurfaceVersion = surfaceVersion;
        Extensions = 0;
        Arrived = false;
        destination = corners[^1];
        RebuildSuffix();
    }

    internal void RebuildSuffix()
    {
        Suffix.Clear();
        for (var i = 0; i < Corners.Count; i++)
        {
            Suffix.Add(0f);
        }
        for (var i = Corners.Count - 2; i >= 0; i--)
        {
            Suffix[i] = Suffix[i + 1] + NavigationSurface.Flat(Corners[i + 1] - Corners[i]).Length();
        }
    }

    internal float Remaining(Vector3 position)
    {
        if (Corners.Count == 0)
        {
            return 0f;
        }
        var i = Math.Min(Next, Corners.Count - 1);
        return NavigationSurface.Flat(Corners[i] - position).Length() + Suffix[i];
    }

    private List<Vector3> CornersAhead()
    {
        var list = new List<Vector3>();
        for (var i = Next; i < Corners.Count; i++)
        {
            list.Add(Corners[i]);
        }
        return list;
    }

    protected internal override void OnEnable()
    {
        Body = GetComponent<RigidBody>();
        World.Navigation.Add(this);
    }

    protected internal override void OnDisable()
    {
        World.Navigation.Remove(this);
        ResetPath();
        Velocity = Vector3.Zero;
        Push = Vector3.Zero;
        if (Body is { Exists: true, IsKinematic: true })
        {
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
        }
    }
}
