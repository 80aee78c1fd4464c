/*
 * Measures signed separation and ray hits for placed boxes, spheres and capsules in world space,
 * keeping no state between calls. Distance picks a routine by the two kinds: round shapes reduce
 * to the closest points of their segments, a round shape against a box is solved in the box's own
 * frame, and two boxes are compared along separating axes. Ray also branches on kind, and the
 * capsule case builds on the segment and sphere routines. A sphere is read through A and B as well
 * as Center, so the three must agree. Rotations must be unit quaternions, since the conjugate
 * serves as the inverse.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Platform;

/// <summary>
/// Exact tests between placed shapes, used for the pairs Jitter2 does not detect (triggers, kinematic and
/// static pairs) and for the queries. Distances are signed: below zero the shapes overlap.
/// </summary>
internal static class Geometry
{
    /// <summary>Signed distance between <paramref name="a"/> and <paramref name="b"/>; the normal points from b towards a, the point lies between the surfaces.</summary>
    public static float Distance(in WorldShape a, in WorldShape b, out Vector3 point, out Vector3 normal)
    {
        // Two round shapes are each a segment grown by a radius; a sphere passes as a segment of
        // no length, which ClosestSegmentSegment handles without dividing by zero.
        if (a.Kind != ShapeKind.Box && b.Kind != ShapeKind.Box)
        {
            ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var pa, out var pb);
            return RoundPair(pa, a.Radius, pb, b.Radius, out point, out normal);
        }
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
        {
            return BoxBox(a, b, out point, out normal);
        }
        if (a.Kind == ShapeKind.Box)
        {
            // RoundBox wants the round shape first and gives a normal from the box towards it.
            // Here the box is a, so the normal is flipped to keep pointing from b towards a.
            var d = RoundBox(b, a, out point, out var n);
            normal = -n;
            return d;
        }
        return RoundBox(a, b, out point, out normal);
    }

    private static float RoundPair(Vector3 pa, float ra, Vector3 pb, float rb, out Vector3 point, out Vector3 normal)
    {
        var delta = pa - pb;
        var len = delta.Length();
        // Coincident centres have no direction, so up stands in and the division by zero is
        // avoided; the distance is then minus the sum of the radii.
        normal = len > 1e-6f ? delta / len : Vector3.UnitY;
        var dist = len - ra - rb;
        // Halfway between the two surfaces, also when they overlap. With centres 3 apart and radii
        // of 1, dist is 1 and the point lies 1.5 from pb; with centres 1.5 apart, dist is -0.5 and
        // the point lies 0.75 from pb.
        point = pb + normal * (rb + dist * 0.5f);
        return dist;
    }

    /// <summary>A sphere or capsule <paramref name="round"/> against a box; the normal points from the box towards the round shape.</summary>
    // Hot from the first step of play: compiled fully on its first call instead of running slower precompiled code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float RoundBox(in WorldShape round, in WorldShape box, out Vector3 point, out Vector3 normal)
    {
        // In the box's frame its faces line up with the axes, so the nearest point of the box is a
        // plain clamp to the half extents.
        var inv = Quaternion.Conjugate(box.Rotation);
        var a = Vector3.Transform(round.A - box.Center, inv);
        var b = Vector3.Transform(round.B - box.Center, inv);
        var h = box.Half;
        float t;
        if (round.Kind == ShapeKind.Sphere)
        {
            t = 0f;
        }
        else
        {
            // Distance from a point of the segment to the box is convex along the segment.
            float lo = 0f, hi = 1f;
            // Ternary search: each pass drops the third that cannot hold the minimum, which is
            // valid only because the distance is convex. After 28 passes about 0.00001 of the
            // segment's length is left.
            for (var i = 0; i < 28; i++)
            {
                var m1 = lo + (hi - lo) / 3f;
                var m2 = hi - (hi - lo) / 3f;
                if (BoxDistSq(Vector3.Lerp(a, b, m1), h) <= BoxDistSq(Vector3.Lerp(a, b, m2), h))
                {
                    hi = m2;
                }
                else
                {
                    lo = m1;
                }
            }
            t = (lo + hi) * 0.5f;
        }
        var p = Vector3.Lerp(a, b, t);
        // For a centre outside, q is the nearest point on the box's surface. For one inside, the
        // clamp changes nothing, so d is zero and the face branch below has to supply a normal.
        var q = Vector3.Clamp(p, -h, h);
        var d = p - q;
        var len = d.Length();
        Vector3 nLocal;
        float dist;
        if (len > 1e-6f)
        {
            nLocal = d / len;
            dist = len - round.Radius;
        }
        else
        {
            // Centre inside the box: leave by the nearest face.
            var pen = h - Vector3.Abs(p);
            // The smallest remaining depth names the face, with ties going to X, then Y. For half
            // extents of 1, p at (0.8, 0, 0) and a radius of 0.5, pen.X is 0.2, so the normal is
            // +X and the distance -0.7.
            if (pen.X <= pen.Y && pen.X <= pen.Z)
            {
                nLocal = new Vector3(p.X >= 0 ? 1 : -1, 0, 0);
                dist = -pen.X - round.Radius;
            }
            else if (pen.Y <= pen.Z)
            {
                nLocal = new Vector3(0, p.Y >= 0 ? 1 : -1, 0);
                dist = -pen.Y - round.Radius;
            }
            else
            {
                nLocal = new Vector3(0, 0, p.Z >= 0 ? 1 : -1);
                dist = -pen.Z - round.Radius;
            }
        }
        normal = Vector3.Transform(nLocal, box.Rotation);
        point = box.Center + Vector3.Transform(q, box.Rotation);
        return dist;
    }

    private static float BoxDistSq(Vector3 p, Vector3 h)
    {
        // Only the part of each coordinate beyond the half extent counts, so points inside give 0.
        // The square is enough because the search only compares values.
        var d = Vector3.Max(Vector3.Abs(p) - h, Vector3.Zero);
        return d.LengthSquared();
    }

    /// <summary>Separating-axis test of two boxes: the largest separation over the 15 axes (a lower bound of the distance; exact penetration when negative).</summary>
    private static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 point, out Vector3 normal)
    {
        Span<Vector3> ax = stackalloc Vector3[15];
        // System.Numerics transforms row vectors, so the rows of the rotation matrix are the box's
        // own axes in world space.
        var ra = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var rb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        ax[0] = new Vector3(ra.M11, ra.M12, ra.M13);
        ax[1] = new Vector3(ra.M21, ra.M22, ra.M23);
        ax[2] = new Vector3(ra.M31, ra.M32, ra.M33);
        ax[3] = new Vector3(rb.M11, rb.M12, rb.M13);
        ax[4] = new Vector3(rb.M21, rb.M22, rb.M23);
        ax[5] = new Vector3(rb.M31, rb.M32, rb.M33);
        var k = 6;
        for (var i = 0; i < 3; i++)
        {
            for (var j = 3; j < 6; j++)
            {
                // Cross products of edge directions catch boxes separated edge against edge, which
                // no face axis shows.
                ax[k++] = Vector3.Cross(ax[i], ax[j]);
            }
        }
        var delta = a.Center - b.Center;
        var best = float.NegativeInfinity;
        var bestAxis = Vector3.UnitY;
        for (var i = 0; i < 15; i++)
        {
            var n = ax[i];
            var l = n.LengthSquared();
            // Nearly parallel edges give a cross product too short to normalize. Skipping it loses
            // nothing useful, as the face axes cover that direction.
            if (l < 1e-8f)
            {
                continue;
            }
            n /= MathF.Sqrt(l);
            // pa and pb are half the width of each box's shadow on the axis. Two boxes with half
            // extents of 1, aligned and 3 apart along X, give 3 - 1 - 1 = 1; at 1.5 apart they
            // give -0.5, an overlap.
            var pa = a.Half.X * MathF.Abs(Vector3.Dot(n, ax[0])) + a.Half.Y * MathF.Abs(Vector3.Dot(n, ax[1])) + a.Half.Z * MathF.Abs(Vector3.Dot(n, ax[2]));
            var pb = b.Half.X * MathF.Abs(Vector3.Dot(n, ax[3])) + b.Half.Y * MathF.Abs(Vector3.Dot(n, ax[4])) + b.Half.Z * MathF.Abs(Vector3.Dot(n, ax[5]));
            var c = Vector3.Dot(delta, n);
            var sep = MathF.Abs(c) - pa - pb;
            // Prefer face axes on near ties so resting boxes get face normals.
            if (sep > best + (i < 6 ? 0f : 1e-4f))
            {
                best = sep;
                // delta runs from b to a, so the axis is turned to agree with it and the normal
                // keeps the promised direction.
                bestAxis = c >= 0 ? n : -n;
            }
        }
        normal = bestAxis;
        // The point is an estimate, midway between the points of each box nearest the other's
        // centre; the returned distance does not depend on it.
        var qa = ClosestOnBox(b.Center, a);
        var qb = ClosestOnBox(a.Center, b);
        point = (qa + qb) * 0.5f;
        return best;
    }

    private static Vector3 ClosestOnBox(Vector3 p, in WorldShape box)
    {
        var local = Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation));
        return box.Center + Vector3.Transform(Vector3.Clamp(local, -box.Half, box.Half), box.Rotation);
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2 (Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-10f;
        // Squared lengths this small count as points. Each degenerate case is split off so that no
        // division below uses a length near zero.
        if (a <= eps && e <= eps)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Parallel segments have no single closest pair, so s starts at 0 and t is worked
                // out from it.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the point on the second segment, so s must be solved again for
                // that end. Segments (0,0,0)-(1,0,0) and (2,1,0)-(2,3,0) give s = 1 and t = -0.5;
                // t becomes 0, s stays 1, and the points are (1,0,0) and (2,1,0).
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    // ---- rays (direction of unit length) ----

    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // The distance is meaningful only when the result is true: the misses leave different
        // values in it, some zero and some beyond the limit.
        return s.Kind switch
        {
            ShapeKind.Box => RayBox(s, origin, dir, maxDistance, out distance, out normal),
            ShapeKind.Sphere => RaySphere(s.Center, s.Radius, origin, dir, maxDistance, out distance, out normal),
            _ => RayCapsule(s, origin, dir, maxDistance, out distance, out normal),
        };
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float max, out float dist, out Vector3 normal)
    {
        var m = o - c;
        var cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f)
        {
            // Starting inside: a hit at 0, facing back along the ray.
            dist = 0f;
            normal = -d;
            return true;
        }
        var b = Vector3.Dot(m, d);
        var disc = b * b - cc;
        // The origin is outside here, so b above zero means the ray heads away, and a negative
        // disc means its line passes by. From 5 in front of a sphere of radius 1, b is -5, cc 24
        // and disc 1, giving a hit at 4.
        if (b > 0f || disc < 0f)
        {
            dist = 0f;
            normal = default;
            return false;
        }
        dist = -b - MathF.Sqrt(disc);
        if (dist > max)
        {
            normal = default;
            return false;
        }
        normal = Vector3.Normalize(o + d * dist - c);
        return true;
    }

    private static bool RayCapsule(in WorldShape s, Vector3 o, Vector3 d, float max, out float dist, out Vector3 normal)
    {
        // Inside test first.
        ClosestSegmentSegment(o, o, s.A, s.B, out _, out var onAxis);
        // The origin went in as a segment of no length, so onAxis is the point of the capsule's
        // segment nearest to it.
        if ((o - onAxis).LengthSquared() <= s.Radius * s.Radius)
        {
            dist = 0f;
            normal = -d;
            return true;
        }
        var best = float.PositiveInfinity;
        var bestN = Vector3.Zero;
        // Cylinder side.
        var axis = s.B - s.A;
        var len = axis.Length();
        var u = axis / len;
        var m = o - s.A;
        // Removing the parts along the axis leaves a ray against a circle. dPerp is generally
        // shorter than 1, so a has to stay in the quadratic. If A equals B, u is NaN, the test on
        // a fails and only the caps are tried.
        var dPerp = d - u * Vector3.Dot(d, u);
        var mPerp = m - u * Vector3.Dot(m, u);
        var a = Vector3.Dot(dPerp, dPerp);
        if (a > 1e-12f)
        {
            var b = Vector3.Dot(mPerp, dPerp);
            var c = Vector3.Dot(mPerp, mPerp) - s.Radius * s.Radius;
            var disc = b * b - a * c;
            if (disc >= 0f)
            {
                var t = (-b - MathF.Sqrt(disc)) / a;
                if (t >= 0f)
                {
                    var h = Vector3.Dot(m + d * t, u);
                    // h is the hit's position along the axis; beyond either end the side does not
                    // exist and the caps decide.
                    if (h >= 0f && h <= len)
                    {
                        best = t;
                        var p = o + d * t;
                        bestN = Vector3.Normalize(p - (s.A + u * h));
                    }
                }
            }
        }
        foreach (var cap in (ReadOnlySpan<Vector3>)[s.A, s.B])
        {
            // The caps are tested as whole spheres, and the smallest t wins over the side. The
            // range is left unlimited here because max is applied once, at the end.
            if (RaySphere(cap, s.Radius, o, d, float.PositiveInfinity, out var t, out var n) && t < best)
            {
                best = t;
                bestN = n;
            }
        }
        dist = best;
        normal = bestN;
        return best <= max;
    }

    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float max, out float dist, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(s.Rotation);
        var o = Vector3.Transform(origin - s.Center, inv);
        var d = Vector3.Transform(dir, inv);
        var h = s.Half;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z)
        {
            dist = 0f;
            normal = -dir;
            return true;
        }
        // Slab test: tmin is the latest entry into the three pairs of faces, tmax the earliest
        // exit. The axis that sets tmin is the face struck.
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        var nAxis = 0;
        var nSign = 1f;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // A ray parallel to these faces would divide by zero. It misses when it starts outside
            // them; otherwise this axis sets no limit.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi)
                {
                    dist = 0f;
                    normal = default;
                    return false;
                }
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            // Travelling towards plus, the ray enters by the minus face, hence -1; swapped times
            // mean the opposite. With half extents of 1, from (-5,0,0) along +X, the times are 4
            // and 6 and the normal is -X.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tmin)
            {
                tmin = t1;
                nAxis = i;
                nSign = sign;
            }
            tmax = MathF.Min(tmax, t2);
        }
        // Rejects rays that leave one slab before entering another, boxes behind the origin, and
        // hits beyond the range.
        if (tmin > tmax || tmin < 0f || tmin > max)
        {
            dist = 0f;
            normal = default;
            return false;
        }
        dist = tmin;
        var nl = nAxis == 0 ? new Vector3(nSign, 0, 0) : nAxis == 1 ? new Vector3(0, nSign, 0) : new Vector3(0, 0, nSign);
        normal = Vector3.Transform(nl, s.Rotation);
        return true;
    }
}
