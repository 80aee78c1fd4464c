/*
 * Turns the current colliders and touching pairs of a PhysicsWorld into coloured line segments,
 * appended to a list the caller supplies and clears. Collect brings each collider's placed
 * geometry up to date, has Outline trace it, and then adds a line for each solid pair. Outline
 * draws box edges itself and builds round shapes from Circle.
 */
using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// Headless debug drawing of the physics, off by default: wire outlines of the colliders (static grey,
/// kinematic blue, dynamic green, triggers yellow) and the touching points with their normals (red).
/// The host draws the lines; nothing here draws.
/// </summary>
public sealed class PhysicsDebugView
{
    public static readonly Color StaticColor = new(0.6f, 0.6f, 0.6f);
    public static readonly Color KinematicColor = new(0.3f, 0.5f, 1f);
    public static readonly Color DynamicColor = new(0.2f, 0.9f, 0.3f);
    public static readonly Color TriggerColor = new(1f, 0.9f, 0.1f);
    public static readonly Color ContactColor = new(1f, 0.2f, 0.2f);

    private readonly PhysicsWorld physics;

    internal PhysicsDebugView(PhysicsWorld physics) => this.physics = physics;

    public bool Enabled { get; set; }

    /// <summary>Adds this frame's lines to <paramref name="into"/> (nothing when switched off).</summary>
    public void Collect(List<DebugLine> into)
    {
        if (!Enabled)
        {
            return;
        }
        foreach (var c in physics.Colliders())
        {
            // The trigger test comes first, so a trigger keeps its own colour even when it moves
            // with a rigid body.
            var color = c.IsTrigger ? TriggerColor
                : c.AttachedRigidBody is null ? StaticColor
                : c.AttachedRigidBody.IsKinematic ? KinematicColor : DynamicColor;
            // The object may have moved since its geometry was placed. The refresh writes the
            // collider's shared geometry fields, including its stamp, so drawing is not purely a
            // read.
            if (c.GeometryVersion != c.Transform.Version)
            {
                c.RefreshGeometry();
            }
            Outline(c.Geometry, color, into);
        }
        foreach (var (point, normal, trigger) in physics.TouchPoints())
        {
            if (!trigger)
            {
                into.Add(new DebugLine(point, point + normal * 0.5f, ContactColor));
            }
        }
    }

    internal static void Outline(in WorldShape s, Color color, List<DebugLine> into)
    {
        if (s.Kind == ShapeKind.Box)
        {
            Span<Vector3> v = stackalloc Vector3[8];
            for (var i = 0; i < 8; i++)
            {
                // Each bit of i picks the side on one axis: 1 for X, 2 for Y, 4 for Z. Corner 5 is
                // therefore +X, -Y, +Z.
                var local = new Vector3((i & 1) == 0 ? -s.Half.X : s.Half.X, (i & 2) == 0 ? -s.Half.Y : s.Half.Y, (i & 4) == 0 ? -s.Half.Z : s.Half.Z);
                v[i] = s.Center + Vector3.Transform(local, s.Rotation);
            }
            for (var i = 0; i < 8; i++)
            {
                for (var bit = 1; bit < 8; bit <<= 1)
                {
                    // An edge joins two corners that differ in one bit. Drawing it only from the
                    // corner where that bit is clear gives 12 lines instead of each edge twice.
                    if ((i & bit) == 0)
                    {
                        into.Add(new DebugLine(v[i], v[i | bit], color));
                    }
                }
            }
            return;
        }
        // The capsule's segment is taken to run along local Y with B at the upper end; the tip
        // lines below rely on that.
        var up = Vector3.Transform(Vector3.UnitY, s.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, s.Rotation);
        var fwd = Vector3.Transform(Vector3.UnitZ, s.Rotation);
        Circle(s.A, right, fwd, s.Radius, color, into);
        if (s.Kind == ShapeKind.Capsule)
        {
            Circle(s.B, right, fwd, s.Radius, color, into);
            into.Add(new DebugLine(s.A + right * s.Radius, s.B + right * s.Radius, color));
            into.Add(new DebugLine(s.A - right * s.Radius, s.B - right * s.Radius, color));
            into.Add(new DebugLine(s.A + fwd * s.Radius, s.B + fwd * s.Radius, color));
            into.Add(new DebugLine(s.A - fwd * s.Radius, s.B - fwd * s.Radius, color));
            // The rounded ends are shown only by a line from each ring's centre to the tip.
            into.Add(new DebugLine(s.B, s.B + up * s.Radius, color));
            into.Add(new DebugLine(s.A, s.A - up * s.Radius, color));
        }
        else
        {
            // Together with the ring already drawn, these make three circles at right angles.
            Circle(s.A, right, up, s.Radius, color, into);
            Circle(s.A, up, fwd, s.Radius, color, into);
        }
    }

    internal static void Circle(Vector3 c, Vector3 u, Vector3 v, float r, Color color, List<DebugLine> into)
    {
        const int segments = 16;
        // u and v must be perpendicular unit vectors for a true circle. prev starts at angle zero,
        // so the loop starts at 1; step 4 of 16 is a quarter turn and lands on c + v * r, and step
        // 16 closes the ring.
        var prev = c + u * r;
        for (var i = 1; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var next = c + (u * MathF.Cos(a) + v * MathF.Sin(a)) * r;
            into.Add(new DebugLine(prev, next, color));
            prev = next;
        }
    }
}
