using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Enemies;

/// <summary>
/// A gunman who waits until the player object comes within range, then goes after it for good: he
/// walks towards it while 17 or farther and stands and shoots when closer.
/// </summary>
public class EnemyFollowAI : Component
{
    /// <summary>Distance under which a follower stops walking and shoots.</summary>
    public const float ShootDistance = 17f;

    /// <summary>The object that walks: navigation agent, sphere collider giving the range.</summary>
    public SceneObject? turret;

    /// <summary>Replaced before the first frame by the radius of the turret's sphere collider.</summary>
    public float range;

    private AnimationController? anim;
    private IKControl? ik;
    private float dist;
    private int count;
    private bool once;

    /// <summary>Latched once the player object has come within range; never cleared.</summary>
    public bool Following => once;

    protected override void Start()
    {
        count = 0;
        once = false;
        GunmanSetup.TagAsEnemy(SceneObject);
        anim = GetComponentInChildren<AnimationController>();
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
        var agent = turret?.GetComponent<NavAgent>();
        if (once)
        {
            if (dist < ShootDistance)
            {
                anim?.SetBool("Shoot", true);
                if (agent is not null)
                {
                    agent.Enabled = false;
                }
            }
            else
            {
                BeforeWalking();
                anim?.SetBool("Walk", true);
                anim?.SetBool("Shoot", false);
                Aim(true);
                if (agent is not null)
                {
                    agent.Enabled = true;
                    agent.SetDestination(at);
                }
            }
            Transform.LookAt(at);
            return;
        }
        if (dist > range)
        {
            Aim(false);
            if (agent is not null)
            {
                agent.Enabled = false;
            }
            anim?.SetBool("Shoot", false);
            anim?.SetBool("Walk", false);
        }
        else
        {
            once = true;
        }
    }

    /// <summary>What a follower does before each walking step; the patrolling kind ends its patrol here.</summary>
    protected virtual void BeforeWalking()
    {
    }

    private void Aim(bool on)
    {
        if (ik is not null)
        {
            ik.ikActive = on;
        }
    }
}
