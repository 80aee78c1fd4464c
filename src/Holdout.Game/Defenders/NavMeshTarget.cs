/*
 * Steers a fighter's agent towards the object tagged "Target" while it is selected, and keeps
 * animation, aiming and flame in step with the walk. Start caches the agent and animator; Update
 * then refreshes the destination and compares the remaining distance with the stopping distance.
 * The animation state doubles as the memory of whether the fighter is walking, so departure and
 * arrival act on the change, not every frame.
 */
using Holdout.Game.Combat;
using Holdout.Game.Enemies;
using Holdout.Platform;

namespace Holdout.Game.Defenders;

/// <summary>
/// Movement orders: the selected fighter walks to the ring marked "Target", not firing on the way,
/// and on arrival goes idle, aims again and clears the mark.
/// </summary>
public sealed class NavMeshTarget : Component
{
    private NavAgent? navAgent;
    private AnimationController? anim;
    public bool isSelected;

    protected override void Start()
    {
        navAgent = GetComponent<NavAgent>();
        anim = GetComponent<AnimationController>();
        isSelected = true;
    }

    protected override void Update()
    {
        if (navAgent is null)
        {
            return;
        }
        if (navAgent.Enabled && isSelected && FindWithTag("Target") is { } mark)
        {
            navAgent.SetDestination(mark.Transform.Position);
        }

        // While a path is pending there is no distance to judge yet, so departure and arrival both
        // wait.
        if (navAgent.PathPending || !navAgent.Enabled || anim is null)
        {
            return;
        }
        if (navAgent.RemainingDistance <= navAgent.StoppingDistance)
        {
            if (anim.IsInState("Run"))
            {
                anim.Play("Idle");
                SetAim(true);
                TotalRings.Static?.UntaggedAllChild();
            }
            return;
        }
        if (anim.IsInState("Idle") || anim.IsInState("Fire"))
        {
            anim.Play("Run");
            if (GetComponent<IKControl>() is { } ik)
            {
                ik.ikActive = false;
            }
            SetAim(false);
            // Compares the whole instance name, suffix included, so renaming that template stops
            // the flame being put out.
            if (SceneObject.Name == "FlameGunPolice(Clone)" && GetComponent<FireHandler>()?.flame is { } flame)
            {
                flame.SetActive(false);
            }
        }
    }

    private void SetAim(bool on)
    {
        if (GetComponent<AILookUpdated>() is { } aim)
        {
            aim.Enabled = on;
        }
    }
}
