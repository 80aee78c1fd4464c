using Holdout.Platform;

namespace Holdout.Game.Enemies;

/// <summary>
/// A gunman behind cover: while the player object is in range he ducks, stands up, shoots for a while
/// and ducks again, for as long as it stays in range. Only while he shoots in the open can he be hit.
/// </summary>
public class CoverAI : Component
{
    /// <summary>Carries the sphere collider whose radius is the range; turned to face the player object.</summary>
    public SceneObject? turret;

    public float ForStandWait = 2f;
    public float ShootStartWait = 1.3f;
    public float ShootStopWait = 3f;

    private AnimationController? anim;
    private IKControl? ik;
    private float range;
    private float dist;
    private int count;
    private bool once;

    /// <summary>Whether a cover cycle is running.</summary>
    public bool Cycling => once;

    public float Range => range;

    protected override void Start()
    {
        count = 0;
        once = false;
        GunmanSetup.TagAsEnemy(SceneObject);
        anim = GetComponent<AnimationController>();
        ik = GetComponent<IKControl>();
        range = GunmanSetup.RangeOf(turret);
    }

    protected override void Update()
    {
        count++;
        if (count % 5 != 0 || GunmanSetup.Player() is not { } player)
        {
            return;
        }
        var at = player.Transform.Position;
        dist = System.Numerics.Vector3.Distance(Transform.Position, at);
        if (dist > range)
        {
            RangeSphere(false);
            Aim(false);
            once = false;
            StopAllSequences();
            anim?.SetBool("Sit", false);
            anim?.SetBool("Stand", false);
            anim?.SetBool("Shoot", false);
        }
        else if (dist < range)
        {
            if (!once)
            {
                once = true;
                StartSequence(Shooting());
            }
            turret?.Transform.LookAt(at);
        }
    }

    private IEnumerator<Wait?> Shooting()
    {
        Aim(false);
        anim?.SetBool("Sit", true);
        RangeSphere(false);
        Body(false);
        yield return Wait.Seconds(ForStandWait);
        anim?.SetBool("Stand", true);
        yield return Wait.Seconds(0.1f);
        anim?.SetBool("Shoot", true);
        Aim(true);
        yield return Wait.Seconds(ShootStartWait);
        RangeSphere(true);
        Body(true);
        yield return Wait.Seconds(ShootStopWait);
        anim?.SetBool("Shoot", false);
        StartSequence(Shooting());
    }

    private void Aim(bool on)
    {
        if (ik is not null)
        {
            ik.ikActive = on;
        }
    }

    private void RangeSphere(bool on)
    {
        if (turret?.GetComponent<SphereCollider>() is { } sphere)
        {
            sphere.Enabled = on;
        }
    }

    /// <summary>The gunman's own capsule: off while he ducks, so shots pass over him.</summary>
    private void Body(bool on)
    {
        if (GetComponent<CapsuleCollider>() is { } capsule)
        {
            capsule.Enabled = on;
        }
    }
}
