using Holdout.Platform;

namespace Holdout.Game.Scenes.Characters;

/// <summary>The animation controllers of the game's characters: states, parameters and transitions.</summary>
public static class CharacterGraphs
{
    private static readonly AnimationTransition HitFlinch = new(AnimationTransition.Any, "Hit", [AnimationCondition.Trigger("Hit")]);
    private static readonly AnimationTransition DieOnTrigger = new(AnimationTransition.Any, "Die", [AnimationCondition.Trigger("Die")]);
    private static readonly AnimationStateDef Hit = new("Hit", HumanoidPoses.Hit, Length: 0.4f, Loop: false, Layer: 1);
    private static readonly AnimationStateDef Die = new("Die", HumanoidPoses.Die, Length: 1.2f, Loop: false);

    /// <summary>Fighters: "Idle" on a ring, "Run" to another, "Fire" and "Reload" at work.</summary>
    public static readonly AnimationGraph Fighter = new(
        "Idle",
        [
            new("Idle", HumanoidPoses.Idle),
            new("Run", HumanoidPoses.Run),
            new("Walk", HumanoidPoses.Walk),
            new("Fire", HumanoidPoses.Fire),
            new("Reload", HumanoidPoses.Reload),
            Hit,
            Die,
        ],
        [HitFlinch, DieOnTrigger]);

    /// <summary>Zombies enter walking: attacks start only from "Walk".</summary>
    public static readonly AnimationGraph Zombie = new(
        "Walk",
        [
            new("Walk", HumanoidPoses.ZombieWalk),
            new("Attack", HumanoidPoses.ZombieAttack),
            new("Idle", HumanoidPoses.Idle),
            new("Run", HumanoidPoses.Run, Speed: 1.2f),
            Hit,
            Die,
        ],
        [HitFlinch, DieOnTrigger]);

    /// <summary>
    /// Gunmen follow their bool parameters: the cover cycle (Sit, then Stand once crouched, then Shoot,
    /// back to Sit when Shoot drops), and the followers' Walk and Shoot.
    /// </summary>
    public static readonly AnimationGraph Gunman = new(
        "Idle",
        [
            new("Idle", HumanoidPoses.Idle),
            new("Sit", HumanoidPoses.Crouch, Length: 0.5f),
            new("Stand", HumanoidPoses.Aim),
            new("Shoot", HumanoidPoses.Fire),
            new("Walk", HumanoidPoses.Walk),
            Hit,
            Die,
        ],
        [
            HitFlinch,
            DieOnTrigger,
            new("Idle", "Sit", [AnimationCondition.True("Sit")]),
            new("Sit", "Stand", [AnimationCondition.True("Stand")], AtEnd: true),
            new("Stand", "Shoot", [AnimationCondition.True("Shoot")]),
            new("Shoot", "Sit", [AnimationCondition.False("Shoot"), AnimationCondition.True("Sit")]),
            new(AnimationTransition.Any, "Shoot", [AnimationCondition.True("Shoot"), AnimationCondition.False("Sit")]),
            new(AnimationTransition.Any, "Walk", [AnimationCondition.True("Walk"), AnimationCondition.False("Shoot")]),
            new(AnimationTransition.Any, "Idle", [AnimationCondition.False("Sit"), AnimationCondition.False("Shoot"), AnimationCondition.False("Walk")]),
        ]);

    /// <summary>The patrolling soldier: "right_move" turns him to walk towards +x, else back.</summary>
    public static readonly AnimationGraph Soldier = new(
        "Idle",
        [
            new("Idle", HumanoidPoses.Idle),
            new("WalkRight", HumanoidPoses.WalkRight),
            new("WalkLeft", HumanoidPoses.WalkLeft),
        ],
        [
            new(AnimationTransition.Any, "WalkRight", [AnimationCondition.True("right_move")]),
            new("WalkRight", "WalkLeft", [AnimationCondition.False("right_move")]),
        ]);
}
