using System.Numerics;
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
        public Collider A;
        public Collider B;
        public bool Trigger;
        public Vector3 Point;
        public Vector3 Normal;
        public PairEvent Event;
    }

    private Dictionary<(long, long), Pair> pairs = [];
    private Dictionary<(long, long), Pair> nextPairs = [];
    private readonly List<Pair> touching = [];
    private readonly List<Pair> events = [];
    private readonly List<Pair> pendingEnds = [];
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> overlapAction;
    private bool delivering;
    private int deliverIndex = -1;

    private void FindPairs()
    {
        touching.Clear();
        jw.DynamicTree.EnumerateOverlaps(overlapAction, false);
        touching.Sort(static (x, y) =>
        {
            var c = x.A.Id.CompareTo(y.A.Id);
            return c != 0 ? c : x.B.Id.CompareTo(y.B.Id);
        });

        events.Clear();
        nextPairs.Clear();
        foreach (var p in touching)
        {
            var key = (p.A.Id, p.B.Id);
            var e = p;
            e.Event = pairs.Remove(key) ? PairEvent.Stay : PairEvent.Begin;
            nextPairs[key] = e;
            events.Add(e);
        }
        // What is left of the old pairs has parted.
        if (pairs.Count > 0)
        {
            foreach (var p in pairs.Values)
            {
                var e = p;
                e.Event = PairEvent.End;
                events.Add(e);
            }
            events.Sort(static (x, y) =>
            {
                var c = x.A.Id.CompareTo(y.A.Id);
                return c != 0 ? c : x.B.Id.CompareTo(y.B.Id);
            });
        }
        (pairs, nextPairs) = (nextPairs, pairs);
        nextPairs.Clear();
    }

    private void OnOverlap(IDynamicTreeProxy pa, IDynamicTreeProxy pb)
    {
        if (pa is not IColliderProxy xa || pb is not IColliderProxy xb)
        {
            return;
        }
        var a = xa.Collider;
        var b = xb.Collider;
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            (pa, pb) = (pb, pa);
        }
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
        var trigger = a.IsTrigger || b.IsTrigger;
        Vector3 point, normal;
        if (!trigger && (oa.IsDynamic || ob.IsDynamic))
        {
            // Jitter2 found these: a contact exists while its arbiter does.
            var ia = ((Shape)pa).ShapeId;
            var ib = ((Shape)pb).ShapeId;
            if (!jw.GetArbiter(ia, ib, out var arbiter) && !jw.GetArbiter(ib, ia, out arbiter))
            {
                return;
            }
            ref var data = ref arbiter.Handle.Data;
            if ((data.UsageMask & 0xF) != 0)
            {
                ref var c0 = ref data.Contact0;
                point = ToVector(arbiter.Body1.Position + c0.RelativePosition1);
                var n = ToVector(c0.Normal);
                // Jitter2's normal points from Body1 to Body2; ours from B to A.
                normal = arbiter.Body1 == oa.J ? -n : n;
            }
            else
            {
                // A predicted contact of continuous collision: no points yet.
                Geometry.Distance(a.Geometry, b.Geometry, out point, out normal);
            }
        }
        else
        {
            var d = Geometry.Distance(a.Geometry, b.Geometry, out point, out normal);
            var was = pairs.ContainsKey((a.Id, b.Id));
            var limit = trigger ? (was ? ContactOffset : 0f) : (was ? 2f * ContactOffset : ContactOffset);
            if (d > limit)
            {
                return;
            }
        }
        touching.Add(new Pair { A = a, B = b, Trigger = trigger, Point = point, Normal = normal });
    }

    /// <summary>A collider going away ends its pairs; the steps are delivered with the next step's events.</summary>
    private void EndPairsOf(Collider c)
    {
        if (pairs.Count == 0)
        {
            return;
        }
        List<(long, long)>? gone = null;
        foreach (var (key, p) in pairs)
        {
            if (p.A == c || p.B == c)
            {
                (gone ??= []).Add(key);
            }
        }
        if (gone is null)
        {
            return;
        }
        gone.Sort();
        foreach (var key in gone)
        {
            var p = pairs[key];
            pairs.Remove(key);
            p.Event = PairEvent.End;
            var queueEnd = true;
            if (delivering)
            {
                // Its own step of this round not yet delivered: skip it; a begin never seen needs no end.
                for (var i = deliverIndex + 1; i < events.Count; i++)
                {
                    var e = events[i];
                    if (e.A == p.A && e.B == p.B && e.Event != PairEvent.End)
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

    private readonly HashSet<int> skipped = [];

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
        if (p.Trigger)
        {
            var enter = p.Event == PairEvent.Begin;
            if (p.Event == PairEvent.Stay)
            {
                return;
            }
            SendTrigger(p.A, p.B, enter);
            SendTrigger(p.B, p.A, enter);
            return;
        }
        SendContact(p.A, new Contact(p.A, p.B, p.Point, p.Normal), p.Event);
        SendContact(p.B, new Contact(p.B, p.A, p.Point, -p.Normal), p.Event);
    }

    private void SendTrigger(Collider own, Collider other, bool enter)
    {
        if (own.Removed)
        {
            return;
        }
        var comps = own.SceneObject.Components;
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.StepKinds & StepMask.Triggers) == 0 || !c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                if (enter)
                {
                    c.OnTriggerEnter(other);
                }
                else
                {
                    c.OnTriggerExit(other);
                }
            }
            catch (Exception e)
            {
                world.ReportStepFailure(c, enter ? "OnTriggerEnter" : "OnTriggerExit", e);
            }
        }
    }

    private void SendContact(Collider own, Contact contact, PairEvent what)
    {
        if (own.Removed)
        {
            return;
        }
        var comps = own.SceneObject.Components;
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.StepKinds & StepMask.Contacts) == 0 || !c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                switch (what)
                {
                    case PairEvent.Begin:
                        c.OnContactBegin(contact);
                        break;
                    case PairEvent.Stay:
                        c.OnContactStay(contact);
                        break;
                    default:
                        c.OnContactEnd(contact);
                        break;
                }
            }
            catch (Exception e)
            {
                world.ReportStepFailure(c, what switch { PairEvent.Begin => "OnContactBegin", PairEvent.Stay => "OnContactStay", _ => "OnContactEnd" }, e);
            }
        }
    }

    /// <summary>The colliders touching <paramref name="c"/> after the last step (contacts and triggers), in id order.</summary>
    public List<Collider> TouchingOf(Collider c)
    {
        var list = new List<Collider>();
        foreach (var p in pairs.Values)
        {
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
        foreach (var p in pairs.Values)
        {
            yield return (p.Point, p.Normal, p.Trigger);
        }
    }
}
