namespace Holdout.Platform;

/// <summary>The four limbs an IK pass can pin.</summary>
public enum IkGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}
