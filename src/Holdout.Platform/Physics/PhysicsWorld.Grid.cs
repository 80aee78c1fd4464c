using System.Numerics;

namespace Holdout.Platform;

public sealed partial class PhysicsWorld
{
    // Buckets of the ground plane for the pairs Jitter2 does not detect (triggers, kinematic and static
    // pairs). Jitter2's own pair set keeps pairs that have parted for many steps (it prunes a small share
    // each step), which made a crowd of walkers cost many times its size; a fresh bucket pass each step
    // costs in proportion to the colliders and their real neighbours.
    private int[] gridStart = [];
    private int[] gridFill = [];
    private int[] gridItems = [];
    private readonly List<Collider> gridColliders = [];
    private readonly List<(Vector3 Min, Vector3 Max)> gridBounds = [];

    /// <summary>Edge of a bucket of the event pass; grown when the colliders spread over a large area.</summary>
    public float PairBucketSize { get; set; } = 2f;

    private void GridPass()
    {
        gridColliders.Clear();
        gridBounds.Clear();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var moving = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Owner is null)
            {
                continue;
            }
            // A static solid without a listener can still meet a listening or trigger body; keep it.
            var b = c.Geometry.Bounds();
            gridColliders.Add(c);
            gridBounds.Add(b);
            if (c.Owner.Rb is not null)
            {
                moving++;
            }
            min = Vector2.Min(min, new Vector2(b.Min.X, b.Min.Z));
            max = Vector2.Max(max, new Vector2(b.Max.X, b.Max.Z));
        }
        if (moving == 0 || gridColliders.Count < 2)
        {
            return;
        }
        var size = PairBucketSize;
        // At most 512 x 512 buckets.
        size = MathF.Max(size, MathF.Max(max.X - min.X, max.Y - min.Y) / 512f);
        var w = (int)((max.X - min.X) / size) + 1;
        var d = (int)((max.Y - min.Y) / size) + 1;
        var buckets = w * d;
        if (gridStart.Length < buckets + 1)
        {
            gridStart = new int[buckets + 1];
            gridFill = new int[buckets];
        }
        Array.Clear(gridStart, 0, buckets + 1);
        Array.Clear(gridFill, 0, buckets);
        var total = 0;
        for (var i = 0; i < gridColliders.Count; i++)
        {
            var (b0, b1) = gridBounds[i];
            Span(b0, b1, min, size, w, d, out var x0, out var x1, out var z0, out var z1);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    gridStart[z * w + x + 1]++;
                    total++;
                }
            }
        }
        for (var k = 0; k < buckets; k++)
        {
            gridStart[k + 1] += gridStart[k];
        }
        if (gridItems.Length < total)
        {
            gridItems = new int[total * 2];
        }
        for (var i = 0; i < gridColliders.Count; i++)
        {
            var (b0, b1) = gridBounds[i];
            Span(b0, b1, min, size, w, d, out var x0, out var x1, out var z0, out var z1);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var k = z * w + x;
                    gridItems[gridStart[k] + gridFill[k]++] = i;
                }
            }
        }
        for (var k = 0; k < buckets; k++)
        {
            var from = gridStart[k];
            var to = gridStart[k + 1];
            if (to - from < 2)
            {
                continue;
            }
            var bx = k % w;
            var bz = k / w;
            for (var p = from; p < to; p++)
            {
                var i = gridItems[p];
                var (ai0, ai1) = gridBounds[i];
                for (var q = p + 1; q < to; q++)
                {
                    var j = gridItems[q];
                    var (aj0, aj1) = gridBounds[j];
                    if (ai0.X > aj1.X || aj0.X > ai1.X || ai0.Y > aj1.Y || aj0.Y > ai1.Y || ai0.Z > aj1.Z || aj0.Z > ai1.Z)
                    {
                        continue;
                    }
                    // A pair sharing several buckets is taken only in the bucket of its overlap's corner.
                    var cx = Math.Min(w - 1, (int)((MathF.Max(ai0.X, aj0.X) - min.X) / size));
                    var cz = Math.Min(d - 1, (int)((MathF.Max(ai0.Z, aj0.Z) - min.Y) / size));
                    if (cx != bx || cz != bz)
                    {
                        continue;
                    }
                    TestPair(gridColliders[i], gridColliders[j]);
                }
            }
        }
    }

    private static void Span(Vector3 b0, Vector3 b1, Vector2 min, float size, int w, int d, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Math.Clamp((int)((b0.X - min.X) / size), 0, w - 1);
        x1 = Math.Clamp((int)((b1.X - min.X) / size), 0, w - 1);
        z0 = Math.Clamp((int)((b0.Z - min.Y) / size), 0, d - 1);
        z1 = Math.Clamp((int)((b1.Z - min.Y) / size), 0, d - 1);
    }

    /// <summary>The exact test of a pair Jitter2 does not solve: triggers, and solids with no dynamic body.</summary>
    private void TestPair(Collider a, Collider b)
    {
        var oa = a.Owner!;
        var ob = b.Owner!;
        if (oa == ob || (oa.Rb is null && ob.Rb is null))
        {
            return;
        }
        var trigger = a.IsTrigger || b.IsTrigger;
        if (!trigger && (oa.IsDynamic || ob.IsDynamic || (!a.Listening && !b.Listening)))
        {
            return;
        }
        if (!LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer))
        {
            return;
        }
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
        }
        var key = KeyOf(a, b);
        var dist = Geometry.Distance(a.Geometry, b.Geometry, out var point, out var normal);
        // Solids touch within the contact offset and part past twice it; triggers need overlap.
        var limit = trigger ? 0f : ContactOffset;
        if (dist > limit && (dist > limit + ContactOffset || !WasTouching(a, b, key)))
        {
            return;
        }
        found.Add(new Pair { Key = key, A = a, B = b, Trigger = trigger, Point = point, Normal = normal });
    }
}
