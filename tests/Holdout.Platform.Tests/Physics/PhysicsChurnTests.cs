/*
 * Shakes the physics world with random changes and checks that the events each object hears still
 * add up. Objects with random colliders are made, then for 600 frames one of them is switched,
 * moved, reparented, destroyed or left alone before the world steps. A Balance on each object
 * keeps a running count per other collider and fails at once on an event out of turn. At the end
 * the counts still at one are compared with the pairs the physics itself holds as touching.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Physics;

public class PhysicsChurnTests
{
    /// <summary>
    /// Counts, per other collider, begins minus ends and enters minus exits. While its object is off it
    /// hears nothing, so pairs it knew then may have ended unheard: those it takes as they come.
    /// </summary>
    private sealed class Balance : Component
    {
        /// <summary>
        /// Colliders known before this object was last off. An entry stays until the next begin,
        /// end, enter or exit from that collider settles its state again.
        /// </summary>
        private readonly HashSet<Collider> unsureContacts = [];
        private readonly HashSet<Collider> unsureTriggers = [];

        public Dictionary<Collider, int> Contacts { get; } = [];
        public Dictionary<Collider, int> Triggers { get; } = [];

        public bool IsUnsure(Collider c) => unsureContacts.Contains(c) || unsureTriggers.Contains(c);

        /// <summary>
        /// Marks each collider met so far, even those whose count is back at zero, since a pair may
        /// begin or end while nothing is heard here.
        /// </summary>
        protected internal override void OnDisable()
        {
            unsureContacts.UnionWith(Contacts.Keys);
            unsureTriggers.UnionWith(Triggers.Keys);
        }

        protected internal override void OnContactBegin(Contact contact) => Add(Contacts, contact.Other, 1);

        protected internal override void OnContactStay(Contact contact)
        {
            Assert.True(Contacts.GetValueOrDefault(contact.Other) == 1 || unsureContacts.Contains(contact.Other), $"{Name}: a stay without a begin from {contact.Other}");
        }

        protected internal override void OnContactEnd(Contact contact) => Add(Contacts, contact.Other, -1);

        protected internal override void OnTriggerEnter(Collider other) => Add(Triggers, other, 1);

        protected internal override void OnTriggerExit(Collider other) => Add(Triggers, other, -1);

        private void Add(Dictionary<Collider, int> d, Collider other, int v)
        {
            // The dictionary is compared by reference to pick the matching set. Remove answers
            // true only for an unsure collider and clears the mark, so just the first event after
            // a pause is taken on trust.
            if ((d == Contacts ? unsureContacts : unsureTriggers).Remove(other))
            {
                // Set outright, not added: with a count of 1 from before the pause and the end
                // unheard, a new begin would otherwise make 2 and fail below.
                d[other] = v > 0 ? 1 : 0;
                return;
            }
            var n = d.GetValueOrDefault(other) + v;
            // A second begin in a row would give 2 and an end without a begin -1, so both fail
            // here, in the very step that sent them.
            Assert.InRange(n, 0, 1);
            d[other] = n;
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(17)]
    [InlineData(42)]
    [InlineData(123)]
    [InlineData(2024)]
    public void Colliders_switched_moved_reparented_and_destroyed_at_random_keep_every_begin_matched_by_one_end(int seed)
    {
        using var world = TestWorld.Create(seed: 99);
        // The seed fixes the whole run of choices, so a failing case can be repeated.
        var random = new Random(seed);
        var ground = world.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(20, 1, 20) });
        ground.AddComponent(new Balance());
        var objects = new List<SceneObject>();
        SceneObject Make()
        {
            var o = world.CreateObject($"o{objects.Count}");
            o.Transform.Position = new Vector3((float)random.NextDouble() * 6 - 3, (float)random.NextDouble() * 2, (float)random.NextDouble() * 6 - 3);
            switch (random.Next(3))
            {
                case 0:
                    o.AddComponent(new SphereCollider { Radius = 0.3f + (float)random.NextDouble() * 0.4f, IsTrigger = random.Next(4) == 0 });
                    break;
                case 1:
                    o.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.8f, 0.6f), IsTrigger = random.Next(4) == 0 });
                    break;
                default:
                    o.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.4f });
                    break;
            }
            // Two in three get a body, half of those kinematic; the rest stay static colliders.
            if (random.Next(3) > 0)
            {
                var rb = o.AddComponent(new RigidBody { IsKinematic = random.Next(2) == 0, Mass = 1f });
                rb.Velocity = new Vector3((float)random.NextDouble() - 0.5f, 0, (float)random.NextDouble() - 0.5f);
            }
            o.AddComponent(new Balance());
            objects.Add(o);
            return o;
        }
        for (var i = 0; i < 40; i++)
        {
            Make();
        }
        for (var frame = 0; frame < 600; frame++)
        {
            // Destroyed objects stay in the list, which keeps the names unique, so they are
            // filtered out here before one is picked.
            var live = objects.Where(o => o.Exists && !o.IsDestroying).ToList();
            var o = live.Count > 0 ? live[random.Next(live.Count)] : Make();
            switch (random.Next(10))
            {
                case 0:
                    o.SetActive(!o.ActiveSelf);
                    break;
                case 1:
                    o.GetComponent<Collider>()!.Enabled ^= true;
                    break;
                case 2:
                    world.Destroy(o);
                    Make();
                    break;
                case 3:
                    o.Transform.Position = new Vector3((float)random.NextDouble() * 6 - 3, 0.5f, (float)random.NextDouble() * 6 - 3);
                    break;
                case 4:
                    var parent = live[random.Next(live.Count)];
                    // Neither the object itself nor anything below it may become its parent, or
                    // the hierarchy would form a loop.
                    if (parent != o && !parent.Transform.IsChildOf(o.Transform))
                    {
                        // Half the time the object is detached to the root instead.
                        o.Transform.SetParent(random.Next(2) == 0 ? parent.Transform : null);
                    }
                    break;
                case 5:
                    if (o.GetComponent<RigidBody>() is { } rb)
                    {
                        rb.IsKinematic ^= true;
                    }
                    break;
                case 6:
                    o.GetComponent<Collider>()!.IsTrigger ^= true;
                    break;
                // Three draws in ten change nothing, so pairs also get steps in which they merely
                // go on touching.
                default:
                    break;
            }
            world.Step(1f / 60f);
        }
        // Ends of colliders that went away in the last frame come with the next step.
        world.Step(1f / 60f);
        // Everything still listening has heard one end for each begin of a pair that is over.
        var balances = world.FindAll<Balance>();
        foreach (var b in balances)
        {
            var col = b.GetComponent<Collider>()!;
            // A collider that is not registered touches nothing, so any certain count of one
            // against it is left over.
            var touching = col.Registered ? world.Physics.TouchingOf(col).ToHashSet() : [];
            foreach (var (other, n) in b.Contacts.Concat(b.Triggers))
            {
                // Unsure pairs are skipped, as their last known count may date from before a
                // pause.
                if (n == 1 && !b.IsUnsure(other))
                {
                    // A listener that is off cannot have heard the end, so its stale count is
                    // allowed.
                    Assert.True(touching.Contains(other) || !b.IsActiveAndEnabled, $"{b.Name} still counts {other.Name} as touching");
                }
            }
        }
    }
}
