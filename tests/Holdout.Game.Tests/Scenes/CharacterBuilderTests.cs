/*
 * Builds characters from their looks and checks the resulting rigs: body parts, animation entry
 * state, gun grips and the dog's separate frame. Humanoids are driven by an AnimationController
 * and the dog by named clips, so the dog is kept out of the shared humanoid test and has its own.
 * Build makes a world and a rig for a test, and the test disposes the world. Other tests compare
 * the looks as plain data without building anything.
 */
using System.Numerics;
using Holdout.Game.Scenes.Characters;
using Holdout.Game.Scenes.Kinds;
using Holdout.Platform;

namespace Holdout.Game.Tests.Scenes;

public class CharacterBuilderTests
{
    /// <summary>
    /// Rows carry the look's name, which keeps the test cases readable; LookNamed turns the name
    /// back into the look. The dog is skipped because its rig has no controller and the test reads
    /// humanoid bones.
    /// </summary>
    public static TheoryData<string> HumanoidKinds()
    {
        var data = new TheoryData<string>();
        foreach (var look in FighterKinds.All.Select(k => k.Look).Concat(ZombieKinds.All.Select(k => k.Look)).Append(CharacterLooks.Gunman))
        {
            if (look.Kind != CharacterKind.Dog)
            {
                data.Add(look.Name);
            }
        }
        return data;
    }

    /// <summary>
    /// Single throws when a name is missing or used twice, so look names must stay unique across
    /// fighters, zombies and the gunman.
    /// </summary>
    private static CharacterLook LookNamed(string name) =>
        FighterKinds.All.Select(k => k.Look).Concat(ZombieKinds.All.Select(k => k.Look)).Append(CharacterLooks.Gunman).Single(l => l.Name == name);

    /// <summary>
    /// The world is returned beside the rig because the caller has to dispose it; the rig is usable
    /// only while that world lives.
    /// </summary>
    private static (World, CharacterRig) Build(CharacterLook look)
    {
        var world = new TestGame().World;
        var root = world.CreateObject(look.Name);
        return (world, CharacterBuilder.Build(root, look));
    }

    [Theory]
    [MemberData(nameof(HumanoidKinds))]
    public void A_built_humanoid_has_every_body_part_drawn_and_a_controller_in_its_entry_state(string kind)
    {
        var look = LookNamed(kind);
        var (world, rig) = Build(look);
        using var _ = world;
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            var t = rig.Humanoid![bone];
            Assert.Equal(bone.ToString(), t.SceneObject.Name);
            Assert.NotNull(t.Find(bone + ".mesh")?.SceneObject.GetComponent<MeshRenderer>());
        }
        Assert.Same(rig.Controller, rig.Root.GetComponent<AnimationController>());
        // Zombies start out walking, while fighters and the gunman start in Idle.
        Assert.Equal(look.Kind == CharacterKind.Zombie ? "Walk" : "Idle", rig.Controller!.CurrentStateName);
        if (look.Gun != GunStyle.None)
        {
            Assert.NotNull(rig.Muzzle);
            Assert.NotNull(rig.RightHandGrip);
            Assert.NotNull(rig.LeftHandGrip);
            // Being a child of the gun makes the muzzle follow it when an animation moves the
            // hands.
            Assert.True(rig.Muzzle!.IsChildOf(rig.Gun!.Transform));
            // The muzzle is the front of the gun: it lies ahead of the chest along the body's forward.
            Assert.True(rig.Muzzle.Position.Z > rig.Humanoid![HumanBone.Spine].Position.Z + 0.2f);
        }
        world.Run(5);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void Every_kind_has_its_own_look_and_every_fighter_its_own_gun()
    {
        // Eight distinct guns among the eight fighters listed below means that no two share one.
        Assert.Equal(8, FighterKinds.All.Select(k => k.Look).Select(l => l.Gun).Distinct().Count());
        var all = FighterKinds.All.Select(k => k.Look).Concat(ZombieKinds.All.Select(k => k.Look)).Append(CharacterLooks.Gunman).ToList();
        // Two looks may share some of these traits, but not all six at once; the tuples compare by
        // value, so a full match would lower the distinct count.
        Assert.Equal(all.Count, all.Select(l => (l.Body.Shirt, l.Body.Skin, l.Hat, l.Gun, l.Kind, l.Fur)).Distinct().Count());
        Assert.Equal(
            ["PistolPolice", "SwatColtPolice", "ShotGunPolice", "MachineGunPolice", "AK47Police", "PlasmaGunPolice", "FlameGunPolice", "SniperPolice"],
            FighterKinds.All.Select(k => k.Look).Select(l => l.Name));
    }

    [Fact]
    public void Zombie_sizes_rank_girl_boy_tanker_boss()
    {
        var heights = new[] { CharacterLooks.ZombieGirl, CharacterLooks.ZombieBoy, CharacterLooks.ZombieTanker, CharacterLooks.ZombieBoss }
            .Select(l => l.Body.Scale * (l.Body.UpperLeg + l.Body.LowerLeg + l.Body.TorsoHeight + l.Body.HeadSize)).ToList();
        // The list is compared with its own sorted copy, so it must already run from shortest to
        // tallest. Equal neighbours would pass, since the sort is stable.
        Assert.Equal(heights.OrderBy(h => h), heights);
    }

    [Theory]
    [InlineData("PistolPolice")]
    [InlineData("AK47Police")]
    [InlineData("SniperPolice")]
    [InlineData("Gunman")]
    public void Aiming_with_full_ik_weight_puts_both_hands_on_the_gun_and_no_weight_leaves_them_posed(string kind)
    {
        var (world, rig) = Build(LookNamed(kind));
        using var _ = world;
        var grip = rig.Root.AddComponent(new GripHands { Rig = rig, Weight = 1f });
        // The gunman's graph names its firing state Shoot, the fighters' graph names it Fire.
        rig.Controller!.Play(kind == "Gunman" ? "Shoot" : "Fire");
        world.Run(10);
        var right = rig.Humanoid![HumanBone.HandR].Position;
        var left = rig.Humanoid[HumanBone.HandL].Position;
        Assert.True(Vector3.Distance(right, rig.RightHandGrip!.Position) < 0.02f, $"right hand {Vector3.Distance(right, rig.RightHandGrip.Position):F3} off its grip");
        Assert.True(Vector3.Distance(left, rig.LeftHandGrip!.Position) < 0.02f, $"left hand {Vector3.Distance(left, rig.LeftHandGrip.Position):F3} off its grip");

        grip.Weight = 0f;
        world.Run(2);
        // With no weight the hand must be more than 0.03 from the grip. That lies beyond the 0.02
        // allowed above, so a pose that happened to rest on the grip could not pass for working
        // IK.
        Assert.True(Vector3.Distance(rig.Humanoid[HumanBone.HandR].Position, rig.RightHandGrip.Position) > 0.03f);
    }

    [Fact]
    public void The_dog_is_a_four_legged_frame_with_its_three_clips_and_looks_around_at_first()
    {
        var (world, rig) = Build(CharacterLooks.ZombieDog);
        using var _ = world;
        var clips = rig.Clips!;
        Assert.Null(rig.Controller);
        Assert.True(clips.HasClip("run") && clips.HasClip("standBite") && clips.HasClip("idleLookAround"));
        Assert.False(clips.HasClip("Walk"));
        // Looking up a clip the dog lacks gives null instead of throwing, which is why the lookup
        // of "run" further down needs the null-forgiving mark.
        Assert.Null(clips["Walk"]);
        Assert.Equal(4, rig.Root.GetComponentsInChildren<MeshRenderer>().Count(r => r.SceneObject.Name == "Leg.mesh"));
        Assert.True(clips.IsPlayingClip("idleLookAround"));

        var head = rig.Head!;
        world.RunFor(1f);
        // The absolute value accepts a turn to either side; the angle is measured against the
        // body's forward, so turning the whole dog would not count.
        Assert.True(MathF.Abs(MathUtil.Angle(head.Forward, rig.Root.Transform.Forward)) > 20f, "looking around turns the head");

        clips.Play("run");
        clips["run"]!.Speed = 1.5f;
        world.RunFor(0.2f);
        Assert.True(clips.IsPlayingClip("run"));
        // Clip time runs at the clip's speed: 0.2 seconds at 1.5 gives 0.3, compared to two
        // decimals to absorb frame rounding.
        Assert.Equal(0.3f, clips.ClipTime, 2);
    }

    /// <summary>
    /// Sets the IK goals for both hands to the gun's grips. The grips are read again in each pass
    /// because they move with the gun, so goals set once would go stale. Weight 1 pulls the hands
    /// fully onto the grips and 0 leaves them as the animation posed them.
    /// </summary>
    private sealed class GripHands : Component
    {
        public required CharacterRig Rig;
        public float Weight;

        protected override void OnIkPass(int layer)
        {
            var anim = Rig.Controller!;
            foreach (var (goal, point) in new[] { (IkGoal.RightHand, Rig.RightHandGrip!), (IkGoal.LeftHand, Rig.LeftHandGrip!) })
            {
                anim.SetIKPositionWeight(goal, Weight);
                anim.SetIKRotationWeight(goal, Weight);
                anim.SetIKPosition(goal, point.Position);
                anim.SetIKRotation(goal, point.Rotation);
            }
        }
    }
}
