/*
 * Builds characters with CharacterBuilder and checks how IKControl steers an animation
 * controller's hand and foot goals. The weights and targets change only during the controller's IK
 * pass, so each test sets its fields, runs some frames and then compares bone positions or reads
 * weights back. Covered are IK on, IK switched off, a disabled controller, and a control that
 * drives another object's character.
 */
using System.Numerics;
using Holdout.Game.Enemies;
using Holdout.Game.Scenes.Characters;
using Holdout.Platform;

namespace Holdout.Game.Tests.Enemies;

public sealed class IKControlTests : IDisposable
{
    private readonly TestGame game = new();

    private World world => game.World;

    public void Dispose() => game.Dispose();

    private (CharacterRig Rig, IKControl Ik) Fighter(bool active)
    {
        var root = world.CreateObject("AK47Police(Clone)");
        var rig = CharacterBuilder.Build(root, CharacterLooks.AK47Police);
        var ik = CharacterBuilder.AddHandIk(rig, active);
        // The "Fire" pose alone leaves the right hand away from its grip point, which lets a test
        // tell IK from plain animation.
        rig.Controller!.Play("Fire");
        return (rig, ik);
    }

    [Fact]
    public void With_ik_on_and_only_the_hand_points_set_the_hands_follow_them_and_the_feet_get_full_weight_but_no_target()
    {
        var (rig, _) = Fighter(active: true);
        var anim = rig.Controller!;
        world.Run(5);
        var body = rig.Humanoid!;
        Assert.True(Vector3.Distance(body[HumanBone.HandR].Position, rig.RightHandGrip!.Position) < 0.02f);
        Assert.True(Vector3.Distance(body[HumanBone.HandL].Position, rig.LeftHandGrip!.Position) < 0.02f);
        // A weight of 1 without a position target must not pull the foot anywhere, so weight and
        // target are checked separately.
        foreach (var foot in new[] { IkGoal.LeftFoot, IkGoal.RightFoot })
        {
            Assert.Equal(1f, anim.GetIKPositionWeight(foot));
            Assert.Equal(1f, anim.GetIKRotationWeight(foot));
            Assert.False(anim.HasIKPosition(foot));
        }
        // Feet without a target stay on the ground where the pose puts them.
        Assert.InRange(body[HumanBone.FootL].Position.Y, 0.05f, 0.15f);
    }

    [Fact]
    public void Switching_ik_off_zeroes_the_right_hands_weights_in_the_next_pass_and_the_hands_go_back_to_the_pose()
    {
        var (rig, ik) = Fighter(active: true);
        var anim = rig.Controller!;
        world.Run(3);
        Assert.Equal(1f, anim.GetIKPositionWeight(IkGoal.RightHand));
        ik.ikActive = false;
        // The flag is read in the IK pass, so the weights still hold their old values until one
        // frame has run.
        world.Step(TestGame.Frame);
        Assert.Equal(0f, anim.GetIKPositionWeight(IkGoal.RightHand));
        Assert.Equal(0f, anim.GetIKRotationWeight(IkGoal.RightHand));
        // The limit of 0.03 lies above the 0.02 that counts as following the grip, so the two
        // outcomes cannot overlap.
        Assert.True(Vector3.Distance(rig.Humanoid![HumanBone.HandR].Position, rig.RightHandGrip!.Position) > 0.03f);
    }

    [Fact]
    public void With_the_controller_switched_off_no_weights_or_targets_are_touched()
    {
        var (rig, ik) = Fighter(active: false);
        var anim = rig.Controller!;
        world.Run(2);
        // The controller goes off before IK goes on, so no pass ever sees IK active. Swapped
        // round, the test would depend on no frame running in between.
        anim.Enabled = false;
        ik.ikActive = true;
        // An unchanged pass count shows that the zero weights below come from passes not running,
        // rather than from passes writing zero.
        var passes = anim.IkPasses;
        world.Run(5);
        Assert.Equal(passes, anim.IkPasses);
        Assert.Equal(0f, anim.GetIKPositionWeight(IkGoal.LeftHand));
        Assert.False(anim.HasIKPosition(IkGoal.LeftHand));
    }

    [Fact]
    public void An_ik_control_whose_player_is_another_object_drives_that_objects_controller()
    {
        var body = world.CreateObject("gunman");
        var rig = CharacterBuilder.Build(body, CharacterLooks.Gunman);
        var brain = world.CreateObject("brain");
        var point = world.CreateObject("point");
        point.Position = new Vector3(0.3f, 1.2f, 0.4f);
        // The control sits on an object without a character. Only the right hand gets a point, and
        // the other points stay unset.
        brain.AddComponent<IKControl>(ik =>
        {
            ik.player = body.Transform;
            ik.ikActive = true;
            ik.IKPoints.rightHand = point.Transform;
        });
        world.Run(3);
        Assert.True(Vector3.Distance(rig.Humanoid![HumanBone.HandR].Position, point.Position) < 0.02f);
    }

    [Fact]
    public void An_unset_player_is_the_components_own_object()
    {
        var (rig, ik) = Fighter(active: false);
        // No frame has run yet, so the default is already filled in when the component has been
        // added.
        Assert.Same(rig.Root.Transform, ik.player);
    }
}
