using System.Numerics;

namespace Holdout.Platform;

/// <summary>One recorded point of a trail and the game time it was laid.</summary>
public readonly record struct TrailPoint(Vector3 Position, float Time);

/// <summary>
/// A ribbon behind a moving object: points are laid as it moves (after every frame's updates) and
/// fade out after <see cref="Lifetime"/> seconds. Drawn by the host as a strip facing the camera.
/// </summary>
public sealed class TrailRenderer : Component, IRosterMember
{
    int IRosterMember.RosterSlot { get; set; } = -1;

    protected internal override void OnEnable() => World.Rendering.Trails.Add(this);

    protected internal override void OnDisable() => World.Rendering.Trails.Remove(this);

    private readonly List<TrailPoint> points = [];

    /// <summary>Seconds a point lives.</summary>
    public float Lifetime { get; set; } = 0.4f;

    public float StartWidth { get; set; } = 0.15f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);

    /// <summary>Distance the object must move before a new point is laid.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Lays new points; off, the trail shrinks away.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Drawn or not.</summary>
    public bool Visible { get; set; } = true;

    public IReadOnlyList<TrailPoint> Points => points;

    public void Clear() => points.Clear();

    protected internal override void LateUpdate()
    {
        var now = World.Time.Elapsed;
        var cut = 0;
        while (cut < points.Count && now - points[cut].Time >= Lifetime)
        {
            cut++;
        }
        if (cut > 0)
        {
            points.RemoveRange(0, cut);
        }
        if (!Emitting)
        {
            return;
        }
        var p = Transform.Position;
        if (points.Count == 0 || Vector3.Distance(points[^1].Position, p) >= MinVertexDistance)
        {
            points.Add(new TrailPoint(p, now));
        }
    }

    /// <summary>How far through its life a point is, 0 (new) to 1 (gone).</summary>
    public float Age(TrailPoint p) => Lifetime <= 0f ? 1f : Math.Clamp((World.Time.Elapsed - p.Time) / Lifetime, 0f, 1f);
}
