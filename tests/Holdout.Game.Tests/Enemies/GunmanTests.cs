/*
 * Places gunmen of the four behaviours at the origin of a small baked world and checks how they
 * react to the player object held by Game_Controller. Tests move that object, step whole frames
 * and read the outcome from the animation bools, the hand IK flag, the colliders and the
 * behaviour's own latch. The gunman's logic runs on every fifth frame, so frame counts of 4, 5 and
 * 10 are chosen to fall just before, on and after a pass. Later tests cover patrols, a change of
 * player, removal on death, and a real fighter shooting over a barrier.
 */
using System.Numerics;
using Holdout.Game.Combat;
using Holdout.Game.Content;
using Holdout.Game.Enemies;
using Holdout.Game.Scenes;
using Holdout.Game.Scenes.Templates;
using Holdout.Game.Waves;
using Holdout.Platform;

namespace Holdout.Game.Tests.Enemies;

public sealed class GunmanTests : IDisposable
{
    private readonly TestGame game = new();

    private World World => game.World;

    private const float Frame = TestGame.Frame;

    /// <summary>
    /// Given to each gunman as his range. The distances in the tests are picked around it: 25 is
    /// outside, 20 exactly on it, 15 inside.
    /// </summary>
    private const float Range = 20f;
    private readonly SceneObject player;

    /// <summary>
    /// The ground must exist before the navigation bake, since followers walk on what is baked from
    /// it. The box is 0.2 high and centred at -0.1, which puts its top at y = 0, where gunmen and
    /// player stand.
    /// </summary>
    public GunmanTests()
    {
        Layers.Apply(World.Physics);
        var ground = World.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.1f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(120, 0.2f, 120), IsWalkable = true });
        World.Navigation.Bake(new NavBakeSettings { CellSize = 0.5f, AgentRadius = 0.45f });
        var controller = World.CreateObject("controller").AddComponent<Game_Controller>();
        player = World.CreateObject("fighter");
        controller.player = player;
    }

    /// <summary>
    /// Returns both levels of the gunman because the parts are split between them: the turret
    /// carries the reach sphere, nav agent and patrol movement, while the body carries the
    /// behaviour, animation, hand IK, capsule and health.
    /// </summary>
    private (SceneObject Turret, SceneObject Body) Gunman(GunmanBehaviour behaviour, PatrolData? patrol = null)
    {
        var turret = GunmanTemplates.Place(World, World.CreateObject("level").Transform,
            new GunmanData(behaviour, Vector2.Zero, 0f, Range, null, patrol));
        return (turret, turret.Transform.Find("Body")!.SceneObject);
    }

    /// <summary>
    /// The gunman is placed at the origin, so x is also his distance until he walks or is moved.
    /// </summary>
    private void PlayerAt(float x) => player.Transform.Position = new Vector3(x, 0, 0);

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            World.Step(Frame);
        }
    }

    private static bool Bool(SceneObject body, string name) => body.GetComponent<AnimationController>()!.GetBool(name);

    /// <summary>
    /// Names appear in this fixed order, not in the order they were set, so expected strings must
    /// follow it, as in "Shoot,Walk".
    /// </summary>
    private static string Bools(SceneObject body) =>
        string.Join(",", new[] { "Sit", "Stand", "Shoot", "Walk" }.Where(b => Bool(body, b)));

    /// <summary>
    /// Reads the latch of whichever behaviour the body has. A missing component yields null and
    /// falls through to the next, and a body with neither of the first two must have
    /// EnemyStandController.
    /// </summary>
    private static bool Latched(SceneObject body) =>
        body.GetComponent<CoverAI>()?.Cycling ?? body.GetComponent<EnemyFollowAI>()?.Following ?? body.GetComponent<EnemyStandController>()!.Shooting;

    /// <summary>
    /// The boundary differs by behaviour: at exactly 20 a cover gunman stays idle, while a follower
    /// latches.
    /// </summary>
    [Theory]
    // behaviour, where the player object stands, latched (cover: cycling; stand: counts as shooting), bools set, aiming
    [InlineData(GunmanBehaviour.Cover, 25f, false, "", false)]
    [InlineData(GunmanBehaviour.Cover, 20f, false, "", false)]
    [InlineData(GunmanBehaviour.Cover, 15f, true, "Sit", false)]
    // A standing gunman starts counting himself as shooting: in range he turns but never sets "Shoot".
    [InlineData(GunmanBehaviour.Stand, 25f, false, "", false)]
    [InlineData(GunmanBehaviour.Stand, 20f, true, "", false)]
    [InlineData(GunmanBehaviour.Stand, 15f, true, "", false)]
    // Followers latch at the range itself and walk while 17 or farther; closer, they stand and shoot.
    [InlineData(GunmanBehaviour.Follow, 25f, false, "", false)]
    [InlineData(GunmanBehaviour.Follow, 20f, true, "Walk", true)]
    [InlineData(GunmanBehaviour.Follow, 17f, true, "Walk", true)]
    [InlineData(GunmanBehaviour.Follow, 16.9f, true, "Shoot", false)]
    [InlineData(GunmanBehaviour.Patrol, 25f, false, "", false)]
    [InlineData(GunmanBehaviour.Patrol, 20f, true, "Walk", true)]
    [InlineData(GunmanBehaviour.Patrol, 16.9f, true, "Shoot", false)]
    public void After_two_fifth_frames_a_gunman_reacts_to_where_the_player_object_stands(GunmanBehaviour behaviour, float at, bool latched, string bools, bool aiming)
    {
        var (_, body) = Gunman(behaviour);
        PlayerAt(at);
        // Ten frames give two passes of the logic. A follower can need both: one to latch, the
        // next to choose between walking and shooting.
        Frames(10);
        Assert.Equal(latched, Latched(body));
        Assert.Equal(bools, Bools(body));
        Assert.Equal(aiming, body.GetComponent<IKControl>()!.ikActive);
        Assert.Empty(World.Log.Errors);
    }

    [Fact]
    public void The_logic_runs_on_every_fifth_frame_only()
    {
        var (_, body) = Gunman(GunmanBehaviour.Stand);
        PlayerAt(30f);
        // He begins counted as shooting, so the latch can only drop once a pass has seen the
        // player object out of range. Four frames contain no pass and the fifth does.
        Frames(4);
        Assert.True(Latched(body));
        Frames(1);
        Assert.False(Latched(body));
        // Back in range: the fifth frame after sets "Shoot", not one before.
        PlayerAt(10f);
        Frames(4);
        Assert.False(Bool(body, "Shoot"));
        Frames(1);
        Assert.True(Bool(body, "Shoot"));
        Assert.True(body.GetComponent<IKControl>()!.ikActive);
        // The player object stands on the positive x axis, so facing it means facing along x, here
        // within one degree.
        Assert.True(MathUtil.Angle(body.Transform.Forward, Vector3.UnitX) < 1f);
        // Out again: the shooting stops.
        PlayerAt(30f);
        Frames(5);
        Assert.Equal("", Bools(body));
        Assert.False(body.GetComponent<IKControl>()!.ikActive);
    }

    [Fact]
    public void A_cover_gunman_ducks_stands_shoots_in_the_open_and_ducks_again()
    {
        var (turret, body) = Gunman(GunmanBehaviour.Cover);
        var capsule = body.GetComponent<CapsuleCollider>()!;
        var reach = turret.GetComponent<SphereCollider>()!;
        PlayerAt(12f);
        // The first pass starts the cover cycle, and the time taken just after it is the zero
        // point for the checks below.
        Frames(5);
        // Crouched: nothing of him can be hit.
        Assert.Equal("Sit", Bools(body));
        Assert.False(capsule.Enabled);
        Assert.False(reach.Enabled);
        var t0 = World.Time.ElapsedExact;
        // Runs to a moment counted from the start of the cycle rather than for a length, so
        // rounding to whole frames does not build up over the checks.
        void Until(double s) => World.RunFor((float)(t0 + s - World.Time.ElapsedExact), Frame);

        // The checks bracket each step: "Stand" is set between 1.9 and 2.05 s, and "Shoot" follows
        // by 2.2 s.
        Until(1.9);
        Assert.False(Bool(body, "Stand"));
        Until(2.05);
        Assert.Equal("Sit,Stand", Bools(body));
        Until(2.2);
        Assert.Equal("Sit,Stand,Shoot", Bools(body));
        Assert.True(body.GetComponent<IKControl>()!.ikActive);
        // "Shoot" is set before he can be hit. Capsule and reach come back later, by 3.5 s.
        Assert.False(capsule.Enabled);
        Until(3.5);
        Assert.True(capsule.Enabled);
        Assert.True(reach.Enabled);
        Until(6.3);
        Assert.True(Bool(body, "Shoot"));
        // Three seconds in the open, then down again: a new cycle from the cover step.
        Until(6.5);
        Assert.False(Bool(body, "Shoot"));
        Assert.False(capsule.Enabled);
        Assert.False(body.GetComponent<IKControl>()!.ikActive);
        // The turret turns him to face the player object.
        Assert.True(MathUtil.Angle(turret.Transform.Forward, Vector3.UnitX) < 1f);
        Assert.Empty(World.Log.Errors);
    }

    [Fact]
    public void A_cover_gunman_whose_player_object_leaves_mid_cycle_stops_and_starts_over_from_cover_on_return()
    {
        var (turret, body) = Gunman(GunmanBehaviour.Cover);
        PlayerAt(12f);
        Frames(5);
        // Stops the cycle at its most mixed moment, with three bools set and the colliders still
        // off, so the clean-up has something to undo.
        World.RunFor(2.2f, Frame);
        Assert.Equal("Sit,Stand,Shoot", Bools(body));

        PlayerAt(40f);
        Frames(5);
        Assert.False(Latched(body));
        Assert.Equal("", Bools(body));
        // Leaving range clears the bools but does not switch the reach collider back on.
        Assert.False(turret.GetComponent<SphereCollider>()!.Enabled);
        // The stopped cycle never resumes while he is idle.
        World.RunFor(6f, Frame);
        Assert.Equal("", Bools(body));

        PlayerAt(12f);
        Frames(5);
        Assert.Equal("Sit", Bools(body));
        Assert.False(body.GetComponent<CapsuleCollider>()!.Enabled);
        // A fresh cycle sets "Stand" only after about two seconds, so it must still be unset at
        // 1.5 s. A resumed cycle would have it set already.
        World.RunFor(1.5f, Frame);
        Assert.False(Bool(body, "Stand"));
    }

    [Fact]
    public void A_follower_that_has_latched_keeps_following_however_far_the_player_object_goes()
    {
        var (turret, body) = Gunman(GunmanBehaviour.Follow);
        PlayerAt(19f);
        Frames(5);
        Assert.True(Latched(body));
        // Far beyond the range of 20, so only the latch can keep him walking.
        PlayerAt(50f);
        World.RunFor(3f, Frame);
        Assert.True(Latched(body));
        Assert.Equal("Walk", Bools(body));
        var agent = turret.GetComponent<NavAgent>()!;
        // The agent sits on the turret, so the whole gunman moves and not just his body.
        Assert.True(agent.Enabled);
        Assert.True(turret.Transform.Position.X > 3f, $"walked to x = {turret.Transform.Position.X}");

        // Closer than 17 he stops and shoots, facing the player object.
        PlayerAt(turret.Transform.Position.X + 10f);
        Frames(5);
        // "Walk" stays set once he has walked. A follower who finds the player object close from
        // the start shows "Shoot" alone.
        Assert.Equal("Shoot,Walk", Bools(body));
        Assert.False(agent.Enabled);
        Assert.True(MathUtil.Angle(body.Transform.Forward, Vector3.UnitX) < 1f);
        Assert.Empty(World.Log.Errors);
    }

    [Fact]
    public void A_patrolling_gunman_ends_his_patrol_when_he_sets_off_and_not_before()
    {
        var (turret, body) = Gunman(GunmanBehaviour.Patrol, new PatrolData(PatrolAxis.ZPositive, 6f, 2f));
        PlayerAt(40f);
        World.RunFor(1f, Frame);
        Assert.True(turret.Transform.Position.Z > 1.5f, "on his round");
        Assert.True(turret.GetComponent<EnemyMovement>()!.Enabled);

        // The offset is along x only, while he has moved along z. At z = 2 the distance is the
        // root of 19² + 2², about 19.1, still within 20 but beyond the 17 at which he would stop
        // and shoot.
        PlayerAt(turret.Transform.Position.X + 19f);
        Frames(10);
        Assert.Equal("Walk", Bools(body));
        Assert.False(turret.GetComponent<EnemyMovement>()!.Enabled);
        // Some drift in z is expected, because the player object stands at z = 0 and he heads for
        // it at a slant.
        var z = turret.Transform.Position.Z;
        World.RunFor(2f, Frame);
        // The tween is gone: he heads for the player object (along x), not along his round.
        Assert.True(MathF.Abs(turret.Transform.Position.Z - z) < 1.5f);
        Assert.True(turret.Transform.Position.X > 2f);
    }

    [Fact]
    public void Gunmen_measure_and_face_the_newly_chosen_fighter_from_their_next_fifth_frame()
    {
        var (_, body) = Gunman(GunmanBehaviour.Stand);
        PlayerAt(30f);
        // This pass clears the initial shooting state; without it he would turn to the new fighter
        // but never set "Shoot".
        Frames(5);
        var other = World.CreateObject("other fighter");
        other.Transform.Position = new Vector3(0, 0, 10);
        // Only the controller's field changes. The gunman reads it again on each pass, so nobody
        // has to tell him about the switch.
        Game_Controller.Static!.player = other;
        Frames(4);
        Assert.False(Bool(body, "Shoot"));
        Frames(1);
        Assert.True(Bool(body, "Shoot"));
        Assert.True(MathUtil.Angle(body.Transform.Forward, Vector3.UnitZ) < 1f);
    }

    [Fact]
    public void With_no_player_object_a_gunman_stays_as_he_is()
    {
        // The controller can be reached here before any frame has run. Thirty frames then give six
        // passes, all of which must cope with null and leave the capsule on.
        Game_Controller.Static!.player = null;
        var (_, body) = Gunman(GunmanBehaviour.Cover);
        Frames(30);
        Assert.False(Latched(body));
        Assert.True(body.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.Empty(World.Log.Errors);
    }

    [Fact]
    public void A_gunman_counts_as_an_enemy_and_falls_whole_when_shot_down()
    {
        var (turret, body) = Gunman(GunmanBehaviour.Follow);
        PlayerAt(40f);
        // One frame is enough for the tagging to be done.
        Frames(1);
        // What was left untagged in his own hierarchy is tagged, so the fighters aim at him and the
        // wave waits for him; the parts authored with a tag of their own keep it, and the turret is not his.
        var aim = body.Transform.Find("AimPoint")!.SceneObject;
        Assert.Equal("Enemy", aim.Tag);
        Assert.Equal(GunmanTemplates.PartTag, body.Tag);
        Assert.Equal(GunmanTemplates.PartTag, body.Transform.Find("Rig")!.SceneObject.Tag);
        Assert.Equal("Untagged", turret.Tag);
        Assert.Equal([aim], World.FindAllWithTag("Enemy"));

        // A ring tap through his reach still reaches what lies behind it.
        Assert.Equal(0, World.Physics.PointerLayerMask & (1 << turret.Layer));

        // Damage equal to full health brings him down in one call. The turret must go too,
        // although the health sits on the body.
        body.GetComponent<Target>()!.TakeDamage(GunmanTemplates.Health);
        Frames(2);
        Assert.False(body.Exists);
        Assert.False(turret.Exists);
        Assert.Empty(World.FindAllWithTag("Enemy"));
        Assert.Empty(World.Log.Errors);
    }

    [Fact]
    public void A_fighter_shoots_a_cover_gunman_over_his_barrier_only_while_he_stands_in_the_open()
    {
        var (turret, body) = Gunman(GunmanBehaviour.Cover);
        turret.Transform.Position = new Vector3(0, 0, 2);
        var barrier = World.CreateObject("Barrier");
        barrier.Layer = Layers.Obstacle;
        // The barrier spans z from 0.4 to 1.0 and reaches y = 1.1, between the gunman at z = 2 and
        // the fighter at z = -10. They are 12 apart, inside his range, so the cover cycle runs.
        barrier.Transform.Position = new Vector3(0, 0, 0.7f);
        barrier.AddComponent(new BoxCollider { Size = new Vector3(2.4f, 1.1f, 0.6f), Center = new Vector3(0, 0.55f, 0) });
        var fighter = World.Instantiate(FighterTemplates.All[0], new Vector3(0, 0.05f, -10), Quaternion.Identity);
        Game_Controller.Static!.player = fighter;
        var target = body.GetComponent<Target>()!;
        var capsule = body.GetComponent<CapsuleCollider>()!;

        var hitWhileDucked = false;
        var last = target.health;
        // The loop ends as soon as he is gone. The upper bound only keeps a gunman who is never
        // hit from running the test forever.
        for (var i = 0; i < 60 * 40 && body.Exists; i++)
        {
            // Ducked for the whole frame: off before it and still off after it.
            var ducked = !capsule.Enabled;
            World.Step(Frame);
            // Checked again after the step, since the shot that removes him may land inside it.
            if (!body.Exists)
            {
                break;
            }
            // A drop in health counts as a hit while ducked only if the capsule was off both
            // before and after the step. A hit in the frame in which he rises or ducks is not held
            // against him.
            if (target.health < last && ducked && !capsule.Enabled)
            {
                hitWhileDucked = true;
            }
            last = target.health;
        }
        Assert.False(body.Exists, $"still standing with {target.health} health");
        Assert.False(hitWhileDucked);
        Assert.False(turret.Exists);
    }

    public void Dispose() => game.Dispose();
}
