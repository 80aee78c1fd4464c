using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Platform;

public sealed partial class PhysicsWorld
{
    // Buckets of the ground plane for the pairs Jitter2 does not detect (triggers, kinematic and static
    // pairs, each with at least one collider on a body). Jitter2's own pair set keeps pairs that have parted for many steps (it prunes a small share
    // each step), which made a crowd of walkers cost many times its size; a fresh bucket pass each step
    // costs in proportion to the colliders and their real neighbours. Buckets are found by sorting
    // their keys, so objects parked far away cost nothing extra; a collider spanning very many buckets
    // (the ground) is tested against the others directly.
    private const int BigSpan = 256;

    // Colliders on a body (which move) and static ones, with their bounds, this step.
    private readonly List<Collider> movers = [];
    private readonly List<(Vector3 Min, Vector3 Max)> moverBounds = [];
    private readonly List<Collider> statics = [];
    private readonly List<(Vector3 Min, Vector3 Max)> staticBounds = [];
    private readonly List<int> bigMovers = [];
    private long[] entryKeys = [];
    private int[] entryItems = [];

    // Static colliders only ever pair with moving ones, and mostly stay put: their buckets are kept
    // from step to step while the same statics keep the same bounds.
    private readonly List<Collider> keptStatics = [];
    private readonly List<(Vector3 Min, Vector3 Max)> keptStaticBounds = [];
    private readonly List<int> bigStatics = [];
    private long[] staticKeys = [];
    private int[] staticItems = [];
    private int staticCount;
    private float staticBucketSize = float.NaN;

    // The exact distances of pairs with a static side, from the last step and this one: a fighter
    // standing on a ring keeps its answer while neither of them moves.
    private struct KeptDistance
    {
        public Collider A;
        public Collider B;
        public int StampA;
        public int StampB;
        public float Distance;
        public Vector3 Point;
        public Vector3 Normal;
    }

    private Dictionary<long, KeptDistance> distancesBefore = [];
    private Dictionary<long, KeptDistance> distancesNow = [];

    /// <summary>Whether the pair pass leaves out colliders that no trigger or listener could pair with (tests turn it off to compare).</summary>
    internal bool PrunePairPass { get; set; } = true;

    /// <summary>The colliders the last pair pass took (for tests and benchmarks).</summary>
    internal int PairPassColliders { get; private set; }

    /// <summary>Edge of a bucket of the event pass.</summary>
    public float PairBucketSize { get; set; } = 2f;

    private static long BucketKey(int x, int z) => ((long)x << 32) | (uint)z;

    // Hot from the first step of play: compiled fully on its first call instead of running slower precompiled code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GridPass()
    {
        (distancesBefore, distancesNow) = (distancesNow, distancesBefore);
        distancesNow.Clear();
        movers.Clear();
        moverBounds.Clear();
        statics.Clear();
        staticBounds.Clear();
        // A pair is only ever kept with a trigger, or with a listening solid that no dynamic body carries,
        // on one side: the layers those reach, from anything and from moving colliders alone.
        uint triggerReach = 0, listenerReach = 0, moverTriggerReach = 0, moverListenerReach = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Owner is not { } owner)
            {
                continue;
            }
            if (c.IsTrigger)
            {
                var reach = layerMasks[c.SceneObject.Layer & 31];
                triggerReach |= reach;
                moverTriggerReach |= owner.Rb is null ? 0 : reach;
            }
            else if (c.Listening && !owner.IsDynamic)
            {
                var reach = layerMasks[c.SceneObject.Layer & 31];
                listenerReach |= reach;
                moverListenerReach |= owner.Rb is null ? 0 : reach;
            }
        }
        if (!PrunePairPass)
        {
            triggerReach = listenerReach = moverTriggerReach = moverListenerReach = uint.MaxValue;
        }
        // Every other collider takes part only where one of those reaches its layer (a crowd of walkers
        // that ignore each other and the ground costs nothing here); its shape is worked out when it does.
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Owner is not { } owner)
            {
                continue;
            }
            var bit = 1u << (c.SceneObject.Layer & 31);
            var active = c.IsTrigger || (c.Listening && !owner.IsDynamic);
            if (owner.Rb is null)
            {
                if (active || ((moverTriggerReach | moverListenerReach) & bit) != 0)
                {
                    Fresh(c);
                    statics.Add(c);
                    staticBounds.Add(c.GeometryBounds);
                }
            }
            else if (active || (triggerReach & bit) != 0 || (!owner.IsDynamic && (listenerReach & bit) != 0))
            {
                Fresh(c);
                movers.Add(c);
                moverBounds.Add(c.GeometryBounds);
            }
        }
        PairPassColliders = movers.Count + statics.Count;
        // Two static colliders never make a pair.
        if (movers.Count == 0 || movers.Count + statics.Count < 2)
        {
            return;
        }
        var size = MathF.Max(0.01f, PairBucketSize);
        if (!StaticsKept(size))
        {
            BucketStatics(size);
        }
        bigMovers.Clear();
        var count = Bucket(moverBounds, size, bigMovers, ref entryKeys, ref entryItems);
        Array.Sort(entryKeys, entryItems, 0, count);

        // Moving against moving in their shared buckets, and against the statics of the same bucket.
        var s = 0;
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
                var (ai0, ai1) = moverBounds[i];
                for (var q = p + 1; q < to; q++)
                {
                    var j = entryItems[q];
                    var (aj0, aj1) = moverBounds[j];
                    if (Overlap(ai0, ai1, aj0, aj1) && CornerIn(ai0, aj0, size, key))
                    {
                        TestPair(movers[i], movers[j]);
                    }
                }
            }
            while (s < staticCount && staticKeys[s] < key)
            {
                s++;
            }
            var sTo = s;
            while (sTo < staticCount && staticKeys[sTo] == key)
            {
                sTo++;
            }
            for (var p = from; p < to; p++)
            {
                var i = entryItems[p];
                var (ai0, ai1) = moverBounds[i];
                for (var q = s; q < sTo; q++)
                {
                    var j = staticItems[q];
                    var (aj0, aj1) = keptStaticBounds[j];
                    if (Overlap(ai0, ai1, aj0, aj1) && CornerIn(ai0, aj0, size, key))
                    {
                        TestPair(movers[i], keptStatics[j]);
                    }
                }
            }
            from = to;
        }
        // Very large colliders against everything that moves, and a large moving one against the statics too (each pair once).
        for (var k = 0; k < bigMovers.Count; k++)
        {
            var i = bigMovers[k];
            var (bi0, bi1) = moverBounds[i];
            for (var j = 0; j < movers.Count; j++)
            {
                if (j == i || (j < i && bigMovers.Contains(j)))
                {
                    continue;
                }
                var (bj0, bj1) = moverBounds[j];
                if (Overlap(bi0, bi1, bj0, bj1))
                {
                    TestPair(movers[i], movers[j]);
                }
            }
            for (var j = 0; j < keptStatics.Count; j++)
            {
                var (bj0, bj1) = keptStaticBounds[j];
                if (Overlap(bi0, bi1, bj0, bj1))
                {
                    TestPair(movers[i], keptStatics[j]);
                }
            }
        }
        for (var k = 0; k < bigStatics.Count; k++)
        {
            var (bi0, bi1) = keptStaticBounds[bigStatics[k]];
            for (var j = 0; j < movers.Count; j++)
            {
                if (bigMovers.Contains(j))
                {
                    continue;
                }
                var (bj0, bj1) = moverBounds[j];
                if (Overlap(bi0, bi1, bj0, bj1))
                {
                    TestPair(keptStatics[bigStatics[k]], movers[j]);
                }
            }
        }
    }

    /// <summary>A pair sharing several buckets is taken only in the bucket of its overlap's corner.</summary>
    private static bool CornerIn(Vector3 a0, Vector3 b0, float size, long key) =>
        BucketKey((int)MathF.Floor(MathF.Max(a0.X, b0.X) / size), (int)MathF.Floor(MathF.Max(a0.Z, b0.Z) / size)) == key;

    /// <summary>Entries (bucket key, index) for every box; boxes spanning very many buckets go to <paramref name="big"/> instead.</summary>
    private static int Bucket(List<(Vector3 Min, Vector3 Max)> bounds, float size, List<int> big, ref long[] keys, ref int[] items)
    {
        var count = 0;
        for (var i = 0; i < bounds.Count; i++)
        {
            var (b0, b1) = bounds[i];
            var x0 = (int)MathF.Floor(b0.X / size);
            var x1 = (int)MathF.Floor(b1.X / size);
            var z0 = (int)MathF.Floor(b0.Z / size);
            var z1 = (int)MathF.Floor(b1.Z / size);
            var span = ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
            if (span > BigSpan || span < 0)
            {
                big.Add(i);
                continue;
            }
            if (keys.Length < count + span)
            {
                Array.Resize(ref keys, Math.Max(64, (int)(count + span) * 2));
                Array.Resize(ref items, keys.Length);
            }
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    keys[count] = BucketKey(x, z);
                    items[count] = i;
                    count++;
                }
            }
        }
        return count;
    }

    private bool StaticsKept(float size)
    {
        if (size != staticBucketSize || statics.Count != keptStatics.Count)
        {
            return false;
        }
        for (var i = 0; i < statics.Count; i++)
        {
            if (statics[i] != keptStatics[i] || staticBounds[i] != keptStaticBounds[i])
            {
                return false;
            }
        }
        return true;
    }

    private void BucketStatics(float size)
    {
        keptStatics.Clear();
        keptStatics.AddRange(statics);
        keptStaticBounds.Clear();
        keptStaticBounds.AddRange(staticBounds);
        bigStatics.Clear();
        staticCount = Bucket(keptStaticBounds, size, bigStatics, ref staticKeys, ref staticItems);
        Array.Sort(staticKeys, staticItems, 0, staticCount);
        staticBucketSize = size;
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
        var dist = oa.Rb is null || ob.Rb is null ? KeptDistanceOf(a, b, key, out var point, out var normal)
            : Geometry.Distance(a.Geometry, b.Geometry, out point, out normal);
        // Solids touch within the contact offset and part past twice it; triggers need overlap.
        var limit = trigger ? 0f : ContactOffset;
        if (dist > limit && (dist > limit + ContactOffset || !WasTouching(a, b, key)))
        {
            return;
        }
        found.Add(new Pair { Key = key, A = a, B = b, Trigger = trigger, Point = point, Normal = normal });
    }

    private float KeptDistanceOf(Collider a, Collider b, long key, out Vector3 point, out Vector3 normal)
    {
        if (distancesBefore.TryGetValue(key, out var kept) && kept.A == a && kept.B == b
            && kept.StampA == a.GeometryStamp && kept.StampB == b.GeometryStamp)
        {
            point = kept.Point;
            normal = kept.Normal;
        }
        else
        {
            kept = new KeptDistance { A = a, B = b, StampA = a.GeometryStamp, StampB = b.GeometryStamp };
            kept.Distance = Geometry.Distance(a.Geometry, b.Geometry, out point, out normal);
            kept.Point = point;
            kept.Normal = normal;
        }
        distancesNow[key] = kept;
        return kept.Distance;
    }
}
