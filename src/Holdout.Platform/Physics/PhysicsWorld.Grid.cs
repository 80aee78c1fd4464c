using System.Numerics;

namespace Holdout.Platform;

public sealed partial class PhysicsWorld
{
    // Buckets of the ground plane for the pairs Jitter2 does not detect (triggers, kinematic and static
    // pairs). Jitter2's own pair set keeps pairs that have parted for many steps (it prunes a small share
    // each step), which made a crowd of walkers cost many times its size; a fresh bucket pass each step
    // costs in proportion to the colliders and their real neighbours. Buckets are found by sorting
    // their keys, so objects parked far away cost nothing extra; a collider spanning very many buckets
    // (the ground) is tested against the others directly.
    private const int BigSpan = 256;

    private readonly List<Collider> gridColliders = [];
    private readonly List<(Vector3 Min, Vector3 Max)> gridBounds = [];
    private readonly List<int> bigColliders = [];
    private long[] entryKeys = [];
    private int[] entryItems = [];

    /// <summary>Edge of a bucket of the event pass.</summary>
    public float PairBucketSize { get; set; } = 2f;

    private static long BucketKey(int x, int z) => ((long)x << 32) | (uint)z;

    private void GridPass()
    {
        gridColliders.Clear();
        gridBounds.Clear();
        bigColliders.Clear();
        var moving = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Owner is null)
            {
                continue;
            }
            gridColliders.Add(c);
            gridBounds.Add(c.Geometry.Bounds());
            if (c.Owner.Rb is not null)
            {
                moving++;
            }
        }
        if (moving == 0 || gridColliders.Count < 2)
        {
            return;
        }
        var size = MathF.Max(0.01f, PairBucketSize);
        var count = 0;
        for (var i = 0; i < gridColliders.Count; i++)
        {
            var (b0, b1) = gridBounds[i];
            var x0 = (int)MathF.Floor(b0.X / size);
            var x1 = (int)MathF.Floor(b1.X / size);
            var z0 = (int)MathF.Floor(b0.Z / size);
            var z1 = (int)MathF.Floor(b1.Z / size);
            var span = ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
            if (span > BigSpan || span < 0)
            {
                bigColliders.Add(i);
                continue;
            }
            if (entryKeys.Length < count + span)
            {
                Array.Resize(ref entryKeys, Math.Max(64, (int)(count + span) * 2));
                Array.Resize(ref entryItems, entryKeys.Length);
            }
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    entryKeys[count] = BucketKey(x, z);
                    entryItems[count] = i;
                    count++;
                }
            }
        }
        Array.Sort(entryKeys, entryItems, 0, count);
        for (var from = 0; from < count;)
        {
            var key = entryKeys[from];
            var to = from + 1;
            while (to < count && entryKeys[to] == key)
            {
                to++;
            }
            for (var p = from; p < to; p++)
            {
                var i = entryItems[p];
                var (ai0, ai1) = gridBounds[i];
                for (var q = p + 1; q < to; q++)
                {
                    var j = entryItems[q];
                    var (aj0, aj1) = gridBounds[j];
                    if (!Overlap(ai0, ai1, aj0, aj1))
                    {
                        continue;
                    }
                    // A pair sharing several buckets is taken only in the bucket of its overlap's corner.
                    var cx = (int)MathF.Floor(MathF.Max(ai0.X, aj0.X) / size);
                    var cz = (int)MathF.Floor(MathF.Max(ai0.Z, aj0.Z) / size);
                    if (BucketKey(cx, cz) != key)
                    {
                        continue;
                    }
                    TestPair(gridColliders[i], gridColliders[j]);
                }
            }
            from = to;
        }
        // Very large colliders against everything (each pair of them once).
        for (var k = 0; k < bigColliders.Count; k++)
        {
            var i = bigColliders[k];
            var (bi0, bi1) = gridBounds[i];
            for (var j = 0; j < gridColliders.Count; j++)
            {
                if (j == i || (j < i && bigColliders.Contains(j)))
                {
                    continue;
                }
                var (bj0, bj1) = gridBounds[j];
                if (Overlap(bi0, bi1, bj0, bj1))
                {
                    TestPair(gridColliders[i], gridColliders[j]);
                }
            }
        }
    }

    private static bool Overlap(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1) =>
        a0.X <= b1.X && b0.X <= a1.X && a0.Y <= b1.Y && b0.Y <= a1.Y && a0.Z <= b1.Z && b0.Z <= a1.Z;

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
