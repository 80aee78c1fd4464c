using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// Procedural poses for the humanoid rig, one per kind of state. Limbs hang down at rest, so a negative
/// X angle swings an arm or leg forward; the spine and head point up, so a positive X angle leans forward.
/// </summary>
public static class HumanoidPoses
{
    private const float Tau = MathF.PI * 2f;

    public static void Idle(HumanoidPose p, float t)
    {
        var breath = MathF.Sin(t * 2f);
        p[HumanBone.Spine] = new Vector3(1.5f * breath, 0, 0);
        p[HumanBone.Head] = new Vector3(-breath, 0, 0);
        p[HumanBone.UpperArmL] = new Vector3(-4, 0, -7);
        p[HumanBone.UpperArmR] = new Vector3(-4, 0, 7);
        p[HumanBone.LowerArmL] = new Vector3(-12, 0, 0);
        p[HumanBone.LowerArmR] = new Vector3(-12, 0, 0);
        p.HipsOffset = new Vector3(0, 0.005f * breath, 0);
    }

    public static void Walk(HumanoidPose p, float t) => Stride(p, t, cyclesPerSecond: 1f, legSwing: 26f, knee: 38f, armSwing: 20f, elbow: 12f, lean: 3f, bob: 0.03f);

    public static void Run(HumanoidPose p, float t) => Stride(p, t, cyclesPerSecond: 1.5f, legSwing: 42f, knee: 70f, armSwing: 36f, elbow: 75f, lean: 12f, bob: 0.06f);

    /// <summary>A walk facing the world's +X (the body turned a quarter right).</summary>
    public static void WalkRight(HumanoidPose p, float t)
    {
        Walk(p, t);
        p[HumanBone.Hips] += new Vector3(0, 90, 0);
    }

    /// <summary>A walk facing the world's −X.</summary>
    public static void WalkLeft(HumanoidPose p, float t)
    {
        Walk(p, t);
        p[HumanBone.Hips] += new Vector3(0, -90, 0);
    }

    /// <summary>The shuffle of the dead: arms held out in front, slow stiff legs, head lolling.</summary>
    public static void ZombieWalk(HumanoidPose p, float t)
    {
        Stride(p, t, cyclesPerSecond: 0.7f, legSwing: 18f, knee: 20f, armSwing: 0f, elbow: 0f, lean: 8f, bob: 0.04f);
        var sway = MathF.Sin(t * Tau * 0.7f);
        p[HumanBone.UpperArmL] = new Vector3(-82 + 4 * sway, 0, 4);
        p[HumanBone.UpperArmR] = new Vector3(-78 - 4 * sway, 0, -4);
        p[HumanBone.LowerArmL] = new Vector3(-8, 0, 0);
        p[HumanBone.LowerArmR] = new Vector3(-8, 0, 0);
        p[HumanBone.Head] = new Vector3(10, 0, 12 * sway);
    }

    /// <summary>Clawing and biting at arm's length.</summary>
    public static void ZombieAttack(HumanoidPose p, float t)
    {
        var s = MathF.Sin(t * Tau * 1.6f);
        p[HumanBone.Spine] = new Vector3(14 + 6 * s, 0, 0);
        p[HumanBone.Head] = new Vector3(12 - 8 * s, 0, 0);
        p[HumanBone.UpperArmL] = new Vector3(-95 + 40 * s, 0, -6);
        p[HumanBone.UpperArmR] = new Vector3(-95 - 40 * s, 0, 6);
        p[HumanBone.LowerArmL] = new Vector3(-25, 0, 0);
        p[HumanBone.LowerArmR] = new Vector3(-25, 0, 0);
        p[HumanBone.UpperLegL] = new Vector3(-14, 0, 0);
        p[HumanBone.UpperLegR] = new Vector3(10, 0, 0);
        p[HumanBone.LowerLegL] = new Vector3(12, 0, 0);
        p.HipsOffset = new Vector3(0, -0.03f, 0);
    }

    /// <summary>Both arms up holding a gun at the shoulder; IK puts the hands on its grips.</summary>
    public static void Aim(HumanoidPose p, float t)
    {
        p[HumanBone.Spine] = new Vector3(2, 0, 0);
        p[HumanBone.Head] = new Vector3(4, 0, 0);
        p[HumanBone.UpperArmR] = new Vector3(-62, 0, 10);
        p[HumanBone.LowerArmR] = new Vector3(-40, 0, 0);
        p[HumanBone.UpperArmL] = new Vector3(-70, 0, 16);
        p[HumanBone.LowerArmL] = new Vector3(-30, 0, 0);
        p[HumanBone.UpperLegL] = new Vector3(-10, 0, -3);
        p[HumanBone.UpperLegR] = new Vector3(8, 0, 3);
        p[HumanBone.LowerLegL] = new Vector3(8, 0, 0);
        p[HumanBone.LowerLegR] = new Vector3(4, 0, 0);
        p.HipsOffset = new Vector3(0, -0.01f, 0);
    }

    /// <summary>Aiming with a kick at every shot.</summary>
    public static void Fire(HumanoidPose p, float t)
    {
        Aim(p, t);
        var kick = MathF.Pow(MathF.Max(0f, MathF.Cos(t * Tau * 4f)), 8f);
        p[HumanBone.Spine] += new Vector3(-4 * kick, 0, 0);
        p[HumanBone.Head] += new Vector3(-3 * kick, 0, 0);
    }

    /// <summary>Head down, the off hand working at the gun's belly.</summary>
    public static void Reload(HumanoidPose p, float t)
    {
        Aim(p, t);
        var work = MathF.Sin(t * Tau * 1.5f);
        p[HumanBone.Head] = new Vector3(22, 0, 0);
        p[HumanBone.UpperArmL] = new Vector3(-35 + 10 * work, 0, 25);
        p[HumanBone.LowerArmL] = new Vector3(-95, 0, 0);
        p[HumanBone.UpperArmR] = new Vector3(-40, 0, 12);
    }

    /// <summary>An additive flinch: a jolt back that fades over the state's length.</summary>
    public static void Hit(HumanoidPose p, float t)
    {
        var k = MathF.Sin(Math.Clamp(t / 0.35f, 0f, 1f) * MathF.PI);
        p[HumanBone.Spine] = new Vector3(-14 * k, 0, 6 * k);
        p[HumanBone.Head] = new Vector3(-18 * k, 0, 0);
    }

    /// <summary>A fall backwards, held at the end.</summary>
    public static void Die(HumanoidPose p, float t)
    {
        var k = Math.Clamp(t / 0.9f, 0f, 1f);
        k = 1f - (1f - k) * (1f - k);
        p[HumanBone.Spine] = new Vector3(-70 * k, 0, 0);
        p[HumanBone.Head] = new Vector3(-20 * k, 0, 0);
        p[HumanBone.UpperArmL] = new Vector3(-150 * k, 0, -30 * k);
        p[HumanBone.UpperArmR] = new Vector3(-150 * k, 0, 30 * k);
        p[HumanBone.UpperLegL] = new Vector3(-60 * k, 0, 0);
        p[HumanBone.UpperLegR] = new Vector3(-40 * k, 0, 0);
        p[HumanBone.LowerLegL] = new Vector3(70 * k, 0, 0);
        p[HumanBone.LowerLegR] = new Vector3(50 * k, 0, 0);
        p.HipsOffset = new Vector3(0, -0.7f * k, -0.25f * k);
    }

    /// <summary>Crouched low behind cover, gun held close.</summary>
    public static void Crouch(HumanoidPose p, float t)
    {
        var breath = MathF.Sin(t * 2f);
        p[HumanBone.Spine] = new Vector3(28 + breath, 0, 0);
        p[HumanBone.Head] = new Vector3(-10, 0, 0);
        p[HumanBone.UpperLegL] = new Vector3(-95, 0, -6);
        p[HumanBone.UpperLegR] = new Vector3(-70, 0, 6);
        p[HumanBone.LowerLegL] = new Vector3(100, 0, 0);
        p[HumanBone.LowerLegR] = new Vector3(120, 0, 0);
        p[HumanBone.UpperArmL] = new Vector3(-40, 0, 20);
        p[HumanBone.UpperArmR] = new Vector3(-30, 0, 8);
        p[HumanBone.LowerArmL] = new Vector3(-80, 0, 0);
        p[HumanBone.LowerArmR] = new Vector3(-70, 0, 0);
        p.HipsOffset = new Vector3(0, -0.42f, -0.05f);
    }

    private static void Stride(HumanoidPose p, float t, float cyclesPerSecond, float legSwing, float knee, float armSwing, float elbow, float lean, float bob)
    {
        var phase = t * Tau * cyclesPerSecond;
        var s = MathF.Sin(phase);
        var c = MathF.Cos(phase);
        p[HumanBone.UpperLegL] = new Vector3(-legSwing * s, 0, 0);
        p[HumanBone.UpperLegR] = new Vector3(legSwing * s, 0, 0);
        // The knee folds while its leg swings through.
        p[HumanBone.LowerLegL] = new Vector3(knee * MathF.Max(0f, c), 0, 0);
        p[HumanBone.LowerLegR] = new Vector3(knee * MathF.Max(0f, -c), 0, 0);
        p[HumanBone.FootL] = new Vector3(-8 * s, 0, 0);
        p[HumanBone.FootR] = new Vector3(8 * s, 0, 0);
        p[HumanBone.UpperArmL] = new Vector3(armSwing * s, 0, -6);
        p[HumanBone.UpperArmR] = new Vector3(-armSwing * s, 0, 6);
        p[HumanBone.LowerArmL] = new Vector3(-elbow, 0, 0);
        p[HumanBone.LowerArmR] = new Vector3(-elbow, 0, 0);
        p[HumanBone.Spine] = new Vector3(lean, 4 * s, 0);
        p[HumanBone.Head] = new Vector3(-lean * 0.5f, -3 * s, 0);
        p.HipsOffset = new Vector3(0, -bob * MathF.Abs(c), 0);
    }
}
