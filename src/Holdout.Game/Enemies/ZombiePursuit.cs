using Holdout.Game.Combat;
using Holdout.Platform;

namespace Holdout.Game.Enemies;

/// <summary>
/// What the four pursuit components share: the agent, the hitbox of the zombie's bite, and the walk,
/// bite and idle switches. The controller and clip variants differ only in how they animate.
/// </summary>
public abstract class ZombiePursuit : Component
{
    protected NavAgent? agent;
    protected bool isDone;
    private Collider? hitbox;
    private Action<bool>? hitboxSwitch;

    protected void TakeParts()
    {
        agent = GetComponent<NavAgent>();
        var bite = GetComponentInChildren<EnemyAttack>(includeInactive: true);
        hitbox = bite?.SceneObject.GetComponent<BoxCollider>();
        isDone = false;
        TakeAnimation();
    }

    protected abstract void TakeAnimation();

    protected abstract void PlayWalk();

    protected abstract void PlayIdle();

    /// <summary>Steps 3 and 4 of the chase: bite once close and still, walk again once out of reach.</summary>
    protected abstract void CloseIn();

    /// <summary><see cref="SetHitbox"/> as one delegate made once: a method group would make a new one each frame.</summary>
    protected Action<bool> HitboxSwitch => hitboxSwitch ??= SetHitbox;

    protected void SetHitbox(bool on)
    {
        if (hitbox is not null)
        {
            hitbox.Enabled = on;
        }
    }

    protected void SetAgent(bool on)
    {
        if (agent is not null)
        {
            agent.Enabled = on;
        }
    }

    protected bool Arrived => agent is not null && agent.RemainingDistance <= agent.StoppingDistance;

    /// <summary>Close enough but still moving along a path: not biting yet.</summary>
    protected bool StillClosingIn => agent is not null && agent.HasPath && agent.Velocity.LengthSquared() != 0f;
}

/// <summary>The re-targeting pursuit: the nearest fighter within 500, chosen again every 3 seconds.</summary>
public abstract class RetargetingPursuit : ZombiePursuit
{
    private readonly List<string> TargetTag = ["Player"];
    private readonly float Distance = 500f;
    private SceneObject? target;
    private float timeAIattack;
    private readonly List<SceneObject> found = [];

    public SceneObject? CurrentTarget => target is { Exists: true } ? target : null;

    protected override void Start()
    {
        TakeParts();
        ChangeTarget();
    }

    protected override void FixedUpdate()
    {
        if (target is not { Exists: true } || Time.Elapsed > timeAIattack + 3f)
        {
            ChangeTarget();
        }
    }

    private void ChangeTarget() =>
        NearestTarget.Choose(World, TargetTag, Transform.Position, Distance, found, ref target, ref timeAIattack);

    protected override void Update()
    {
        var live = target is { Exists: true };
        if (live)
        {
            if (isDone)
            {
                isDone = false;
                PlayWalk();
                SetAgent(true);
            }
            agent?.SetDestination(target!.Transform.Position);
        }
        else if (!isDone)
        {
            isDone = true;
            PlayIdle();
            SetAgent(false);
        }

        if (agent is null || agent.PathPending || !live)
        {
            return;
        }
        CloseIn();
    }
}

/// <summary>The plain pursuit: the first fighter the tag search returns, looked up every frame; once idle, idle for good.</summary>
public abstract class PlainPursuit : ZombiePursuit
{
    protected override void Start() => TakeParts();

    protected override void Update()
    {
        var fighter = FindWithTag("Player");
        if (agent is { Enabled: true } && fighter is not null)
        {
            agent.SetDestination(fighter.Transform.Position);
        }
        else if (!isDone)
        {
            isDone = true;
            PlayIdle();
            SetAgent(false);
        }

        // Nothing above can add or remove a fighter, so the search made at the top still stands.
        if (agent is null || agent.PathPending || fighter is null)
        {
            return;
        }
        CloseIn();
    }
}
