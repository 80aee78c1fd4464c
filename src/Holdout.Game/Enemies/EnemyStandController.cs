using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Enemies;

/// <summary>A gunman who holds his ground: he faces the player object and shoots while it is in range.</summary>
public class EnemyStandController : Component
{
    /// <summary>Carries the sphere collider whose radius is the range.</summary>
    public SceneObject? turret;

    /// <summary>Replaced before the first frame by the radius of the turret's sphere collider.</summary>
    public float range;

    private float dist;
    private int count;
    private bool once;
    private AnimationController? anim;
    private IKControl? ik;

    /// <summary>Whether he counts himself as shooting (he starts so).</summary>
    public bool Shooting => once;

    protected override void Start()
    {
        count = 0;
        // Starts true: "Shoot" is first set only after the player object has once been out of range.
        once = true;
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
        dist = Vector3.Distance(Transform.Position, at);
        if (dist > range)
        {
            if (once)
            {
                once = false;
                anim?.SetBool("Shoot", false);
                Aim(false);
            }
        }
        else if (dist < range)
        {
            if (!once)
            {
                once = true;
                anim?.SetBool("Shoot", true);
                Aim(true);
            }
            Transform.LookAt(at);
        }
    }

    private void Aim(bool on)
    {
        if (ik is not null)
        {
            ik.ikActive = on;
        }
    }
}
