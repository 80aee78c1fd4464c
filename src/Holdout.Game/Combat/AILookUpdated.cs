using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Combat;

/// <summary>
/// A fighter's aim: picks the nearest zombie, turns to it, pulls the trigger when facing it, and
/// lets the choice go every 3 seconds so a nearer one can be taken. Runs in the fixed step.
/// </summary>
public sealed class AILookUpdated : Component
{
    public string[] TargetTag = ["Enemy"];
    public float Distance = 1000f;
    public SceneObject? target;
    private float timeAIattack;
    private FireHandler? player;
    private readonly List<SceneObject> candidates = [];

    protected override void Start() => player = GetComponent<FireHandler>();

    protected override void FixedUpdate()
    {
        if (target is { Exists: true })
        {
            var to = target.Transform.Position - Transform.Position;
            if (to.LengthSquared() > 1e-8f)
            {
                var look = MathUtil.LookRotation(to, Vector3.UnitY);
                Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, look, Time.Delta * 3f));
                if (Vector3.Dot(Vector3.Normalize(to), Transform.Forward) > 0.9f)
                {
                    player?.Shoot();
                }
            }
            if (Time.Elapsed > timeAIattack + 3f)
            {
                target = null;
            }
            return;
        }

        target = null;
        NearestTarget.Choose(World, TargetTag, Transform.Position, Distance, candidates, ref target, ref timeAIattack);
    }
}
