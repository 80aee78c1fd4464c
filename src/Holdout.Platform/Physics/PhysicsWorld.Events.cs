using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Holdout.Platform;

public sealed partial class PhysicsWorld
{
    private enum PairEvent : byte
    {
        Begin,
        Stay,
        End,
    }

    /// <summary>A touching pair: <see cref="A"/> has the lower id; the normal points from B towards A.</summary>
    private struct Pair
    {
        public long Key;
        public Collider A;
        public Collider B;
        public bool Trigger;
        public bool Removed;
        public Vector3 Point;
        public Vector3 Normal;
        public PairEvent Event;
    }

    private readonly List<Pair> found = [];
    private long[] sortKeys = [];
    private int[] sortIndex = [];

    // The pairs touching after the last step, in key order; a pair ended since is marked removed.
    private List<Pair> pairs = [];
    private List<Pair> touching = [];
    private readonly List<Pair> events = [];
    private readonly List<Pair> pendingEnds = [];
    private readonly HashSet<int> skipped = [];
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> overlapAction;
    private bool delivering;
    private int deliverIndex = -1;
    private int livePairs;

    /// <summary>Orders pairs by their colliders' ids: the lower id in the high half.</summary>
    private static long KeyOf(Collider a, Collider b) => (a.Id << 32) | (b.Id & 0xFFFFFFFFL);

    private void FindPairs()
    {
        found.Clear();
        // Contacts with dynamic bodies come from Jitter2's pairs; the rest from the bucket pass.
        // Walking Jitter2's pairs costs its whole table (thousands of empty slots) even when it holds
        // none, and with no dynamic body (no bolt or grenade in flight) none of them can touch.
        if (anyDynamic)
        {
            jw.DynamicTree.EnumerateOverlaps(overlapAction, false);
        }
        GridPass();
        // Sorting the keys alone is far cheaper than sorting the records.
        var count = found.Count;
        if (sortKeys.Length < count)
        {
            sortKeys = new long[count * 2];
            sortIndex = new int[count * 2];
        }
        for (var k = 0; k < count; k++)
        {
            sortKeys[k] = found[k].Key;
            sortIndex[k] = k;
        }
        Array.Sort(sortKeys, sortIndex, 0, count);
        touching.Clear();
        for (var k = 0; k < count; k++)
        {
            touching.Add(found[sortIndex[k]]);
        }

        // Merge the old and the new pairs, both in key order: begins, stays and ends in one pass.
        events.Clear();
        foreach (var p in pairs)
        {
            p.A.PairCount = 0;
            p.B.PairCount = 0;
        }
        int i = 0, j = 0;
        while (i < touching.Count || j < pairs.Count)
        {
            if (j < pairs.Count && (i >= touching.Count || pairs[j].Key < touching[i].Key))
            {
                var old = pairs[j++];
                if (!old.Removed)
                {
                    old.Event = PairEvent.End;
                    events.Add(old);
                }
                continue;
            }
            var now = touching[i];
            if (j < pairs.Count && pairs[j].Key == now.Key)
            {
                var old = pairs[j++];
                if (old.Removed)
                {
                    now.Event = PairEvent.Begin;
                }
                else if (old.Trigger != now.Trigger)
                {
                    // A collider turned trigger (or solid) while touching: the old kind of pair ends, the new begins.
                    old.Event = PairEvent.End;
                    events.Add(old);
                    now.Event = PairEvent.Begin;
                }
                else
                {
                    now.Event = PairEvent.Stay;
                }
            }
            else
            {
                now.Event = PairEvent.Begin;
            }
            touching[i++] = now;
            now.A.PairCount++;
            now.B.PairCount++;
            events.Add(now);
        }
        (pairs, touching) = (touching, pairs);
        livePairs = pairs.Count;
    }

    // Whether a body was dynamic at this step's sync (nothing changes that before its pairs are found).
    private bool anyDynamic;

    private bool AnyDynamic()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].IsDynamic)
            {
                return true;
            }
        }
        return false;
    }

    private bool WasTouching(Collider a, Collider b, long key)
    {
        if (a.PairCount == 0 || b.PairCount == 0)
        {
            return false;
        }
        var span = CollectionsMarshal.AsSpan(pairs);
        int lo = 0, hi = span.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var k = span[mid].Key;
            if (k == key)
            {
                return !span[mid].Removed;
            }
            if (k < key)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return false;
    }

    private void OnOverlap(IDynamicTreeProxy pa, IDynamicTreeProxy pb)
    {
        if (pa is not IColliderProxy xa || pb is not IColliderProxy xb)
        {
            return;
        }
        var a = xa.Collider;
        var b = xb.Collider;
        var oa = a.Owner;
        var ob = b.Owner;
        if (oa is null || ob is null || oa == ob || (oa.Rb is null && ob.Rb is null))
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
            (pa, pb) = (pb, pa);
            (oa, ob) = (ob, oa);
        }
        if (a.IsTrigger || b.IsTrigger || (!oa.IsDynamic && !ob.IsDynamic))
        {
            return;
        }
        var key = KeyOf(a, b);
        Vector3 point, normal;
        // Jitter2 found these: a contact exists while its arbiter does.
        var ia = ((Shape)pa).ShapeId;
        var ib = ((Shape)pb).ShapeId;
        if (!jw.GetArbiter(ia, ib, out var arbiter) && !jw.GetArbiter(ib, ia, out arbiter))
        {
            return;
        }
        ref var data = ref arbiter.Handle.Data;
        var used = data.UsageMask & 0xF;
        if (used != 0)
        {
            // The first contact point in use.
            ref var c0 = ref (used & 1) != 0 ? ref data.Contact0 : ref (used & 2) != 0 ? ref data.Contact1 : ref (used & 4) != 0 ? ref data.Contact2 : ref data.Contact3;
            point = ToVector(arbiter.Body1.Position + c0.RelativePosition1);
            var n = ToVector(c0.Normal);
            // Jitter2's normal points from Body1 to Body2; ours from B to A.
            normal = arbiter.Body1 == oa.J ? -n : n;
        }
        else
        {
            // A predicted contact of continuous collision: no points yet.
            Fresh(a);
            Fresh(b);
            Geometry.Distance(a.Geometry, b.Geometry, out point, out normal);
        }
        found.Add(new Pair { Key = key, A = a, B = b, Trigger = false, Point = point, Normal = normal });
    }

    /// <summary>A collider going away ends its pairs; the steps are delivered with the next step's events.</summary>
    private void EndPairsOf(Collider c)
    {
        if (c.PairCount == 0)
        {
            return;
        }
        for (var k = 0; k < pairs.Count; k++)
        {
            var p = pairs[k];
            if (p.Removed || (p.A != c && p.B != c))
            {
                continue;
            }
            p.Removed = true;
            pairs[k] = p;
            livePairs--;
            p.A.PairCount--;
            p.B.PairCount--;
            p.Event = PairEvent.End;
            var queueEnd = true;
            if (delivering)
            {
                // Its own step of this round not yet delivered: skip it; a begin never seen needs no end.
                for (var i = deliverIndex + 1; i < events.Count; i++)
                {
                    var e = events[i];
                    if (e.Key == p.Key && e.Event != PairEvent.End)
                    {
                        skipped.Add(i);
                        queueEnd = e.Event != PairEvent.Begin;
                        break;
                    }
                }
            }
            if (queueEnd)
            {
                pendingEnds.Add(p);
            }
        }
    }

    private void DeliverEvents()
    {
        delivering = true;
        try
        {
            if (pendingEnds.Count > 0)
            {
                var ends = pendingEnds.ToArray();
                pendingEnds.Clear();
                foreach (var e in ends)
                {
                    Deliver(e);
                }
            }
            for (var i = 0; i < events.Count; i++)
            {
                deliverIndex = i;
                if (skipped.Count > 0 && skipped.Contains(i))
                {
                    continue;
                }
                Deliver(events[i]);
            }
        }
        finally
        {
            delivering = false;
            deliverIndex = -1;
            skipped.Clear();
            events.Clear();
        }
    }

    private void Deliver(in Pair p)
    {
        // Most colliders carry no script that listens: skip those cheaply.
        if (p.Trigger)
        {
            if (p.Event == PairEvent.Stay)
            {
                return;
            }
            var enter = p.Event == PairEvent.Begin;
            SendTrigger(p.A, p.B, enter);
            SendTrigger(p.B, p.A, enter);
            return;
        }
        SendContact(p.A, p.B, p.Point, p.Normal, p.Event);
        SendContact(p.B, p.A, p.Point, -p.Normal, p.Event);
    }

    private void SendTrigger(Collider own, Collider other, bool enter)
    {
        if (!own.Removed)
        {
            world.DispatchTrigger(own.SceneObject, enter, other);
        }
    }

    private void SendContact(Collider own, Collider other, Vector3 point, Vector3 normal, PairEvent what)
    {
        if (!own.Removed)
        {
            var phase = what switch { PairEvent.Begin => ContactPhase.Begin, PairEvent.Stay => ContactPhase.Stay, _ => ContactPhase.End };
            world.DispatchContact(own.SceneObject, phase, new Contact(own, other, point, normal));
        }
    }

    /// <summary>The pairs touching after the last step.</summary>
    public int TouchingPairCount => livePairs;

    /// <summary>The colliders touching <paramref name="c"/> after the last step (contacts and triggers), in id order.</summary>
    public List<Collider> TouchingOf(Collider c)
    {
        var list = new List<Collider>();
        foreach (var p in pairs)
        {
            if (p.Removed)
            {
                continue;
            }
            if (p.A == c)
            {
                list.Add(p.B);
            }
            else if (p.B == c)
            {
                list.Add(p.A);
            }
        }
        list.Sort(static (x, y) => x.Id.CompareTo(y.Id));
        return list;
    }

    internal IEnumerable<(Vector3 Point, Vector3 Normal, bool Trigger)> TouchPoints()
    {
        foreach (var p in pairs)
        {
            if (!p.Removed)
            {
                yield return (p.Point, p.Normal, p.Trigger);
            }
        }
    }
}
