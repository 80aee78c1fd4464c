using Holdout.Platform;

namespace Holdout.Game.Enemies;

/// <summary>
/// Pins a character's hands and feet to authored points through its animation controller's IK pass,
/// while <see cref="ikActive"/> is on. Shooters switch it on, running switches it off.
/// </summary>
public class IKControl : Component
{
    /// <summary>The four target points; each may be left unset.</summary>
    public sealed class IKPointsClass
    {
        public Transform? rightHand;
        public Transform? leftHand;
        public Transform? rightFoot;
        public Transform? leftFoot;
    }

    protected AnimationController? controller;

    public bool ikActive;
    public IKPointsClass IKPoints = new();

    /// <summary>The character whose controller this drives; its own object when left unset.</summary>
    public Transform? player;

    protected override void OnCreate()
    {
        player ??= Transform;
        controller = player.SceneObject.GetComponent<AnimationController>();
        // A controller on another object runs this component's IK step in its own pass.
        controller?.AddIkPassListener(this);
    }

    protected override void OnIkPass(int layer)
    {
        if (controller is null || !controller.Exists || !controller.Enabled)
        {
            return;
        }
        if (!ikActive)
        {
            controller.SetIKPositionWeight(IkGoal.RightHand, 0f);
            controller.SetIKRotationWeight(IkGoal.RightHand, 0f);
            return;
        }
        foreach (var goal in (ReadOnlySpan<IkGoal>)[IkGoal.RightHand, IkGoal.LeftHand, IkGoal.RightFoot, IkGoal.LeftFoot])
        {
            controller.SetIKPositionWeight(goal, 1f);
            controller.SetIKRotationWeight(goal, 1f);
        }
        Pin(IkGoal.LeftHand, IKPoints.leftHand);
        Pin(IkGoal.RightHand, IKPoints.rightHand);
        Pin(IkGoal.RightFoot, IKPoints.rightFoot);
        Pin(IkGoal.LeftFoot, IKPoints.leftFoot);
    }

    private void Pin(IkGoal goal, Transform? point)
    {
        if (point is not { SceneObject.Exists: true })
        {
            return;
        }
        controller!.SetIKPosition(goal, point.Position);
        controller.SetIKRotation(goal, point.Rotation);
    }
}
