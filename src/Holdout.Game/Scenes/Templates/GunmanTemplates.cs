using System.Numerics;
using Holdout.Game.Combat;
using Holdout.Game.Content;
using Holdout.Game.Enemies;
using Holdout.Game.Scenes.Characters;
using Holdout.Platform;

namespace Holdout.Game.Scenes.Templates;

/// <summary>
/// The gunman templates, one per behaviour, built on the gunman rig. The root is the turret: it carries
/// the reach (a trigger sphere whose radius is the range) and, for the followers, the navigation agent
/// and the patrol. The body stands on it: the rig, its controller ("Sit", "Stand", "Shoot", "Walk"), the
/// aiming IK, the capsule shots hit and the health they take; the behaviour sits on the body.
/// </summary>
public static class GunmanTemplates
{
    public const float Health = 160f;
    public const float DefaultRange = 20f;
    public const float WalkSpeed = 2.2f;

    /// <summary>The tag of the body and rig parts, which the set-up leaves as they are (it tags only untagged ones).</summary>
    public const string PartTag = "GunmanPart";

    /// <summary>Height of the point fighters aim at: low, since a fighter's shot climbs from his gun towards where he looks.</summary>
    public const float AimHeight = 0.6f;

    public static readonly IReadOnlyList<ObjectTemplate> All = Enum.GetValues<GunmanBehaviour>().Select(Template).ToArray();

    public static ObjectTemplate Of(GunmanBehaviour behaviour) => All[(int)behaviour];

    /// <summary>Places a gunman as a level file describes him, under <paramref name="parent"/>.</summary>
    public static SceneObject Place(World world, Transform parent, GunmanData data)
    {
        var turret = world.Instantiate(Of(data.Behaviour), parent);
        turret.Transform.Position = new Vector3(data.Position.X, 0f, data.Position.Y);
        turret.Transform.EulerAngles = new Vector3(0, data.Yaw, 0);
        turret.GetComponent<SphereCollider>()!.Radius = data.Range;
        if (data.Patrol is { } walk && turret.GetComponent<EnemyMovement>() is { } patrol)
        {
            patrol.movement = walk.Axis switch
            {
                PatrolAxis.XPositive => EnemyMovement.MoveType.xPositive,
                PatrolAxis.XNegative => EnemyMovement.MoveType.xNegative,
                PatrolAxis.ZPositive => EnemyMovement.MoveType.zPositive,
                _ => EnemyMovement.MoveType.zNegative,
            };
            patrol.distance = walk.Distance;
            patrol.speed = walk.Speed;
        }
        return turret;
    }

    private static void MarkParts(SceneObject o, string tag)
    {
        o.Tag = tag;
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            MarkParts(o.Transform.GetChild(i).SceneObject, tag);
        }
    }

    private static ObjectTemplate Template(GunmanBehaviour behaviour)
    {
        var look = CharacterLooks.Gunman;
        var remains = EffectTemplates.Remains("Gunman", look.Body.Skin, look.Body.Shirt, 1f);
        return new ObjectTemplate("Gunman" + behaviour, root => Build(root, behaviour, look, remains));
    }

    private static void Build(SceneObject turret, GunmanBehaviour behaviour, CharacterLook look, ObjectTemplate remains)
    {
        var w = turret.World;
        turret.Layer = Layers.Reach;
        turret.AddComponent(new SphereCollider { Radius = DefaultRange, IsTrigger = true });
        var follows = behaviour is GunmanBehaviour.Follow or GunmanBehaviour.Patrol;
        if (follows)
        {
            // Off until he sets off: a waiting follower stands (or patrols) where he was put.
            turret.AddComponent(new NavAgent { Speed = WalkSpeed, Acceleration = 8f, AngularSpeed = 360f, Radius = 0.45f, StoppingDistance = 0.5f, Enabled = false });
        }
        if (behaviour == GunmanBehaviour.Patrol)
        {
            turret.AddComponent<EnemyMovement>();
        }

        var body = w.CreateObject("Body", turret.Transform);
        body.Layer = Layers.Zombie;
        var rig = CharacterBuilder.Build(body, look);
        rig.Model.LocalScale *= FighterTemplates.CharacterScale;
        // The rig's many parts are no targets of their own: the fighters aim at one low point of the
        // body, so a level shot passes over his cover and into him while he stands.
        MarkParts(body, PartTag);
        var aim = w.CreateObject("AimPoint", body.Transform);
        aim.Transform.LocalPosition = new Vector3(0, AimHeight, 0);
        var height = 1.8f * FighterTemplates.CharacterScale;
        body.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        body.AddComponent(new CapsuleCollider { Radius = 0.45f, Height = height, Center = new Vector3(0, height / 2, 0) });
        CharacterBuilder.AddHandIk(rig);
        body.AddComponent<Target>(t =>
        {
            t.Gun = Target.GunType.None;
            t.health = Health;
            t.dead = remains;
        });
        body.AddComponent<GunmanTurretLink>(l => l.turret = turret);
        switch (behaviour)
        {
            case GunmanBehaviour.Cover:
                body.AddComponent<CoverAI>(c => c.turret = turret);
                break;
            case GunmanBehaviour.Follow:
                body.AddComponent<EnemyFollowAI>(c => c.turret = turret);
                break;
            case GunmanBehaviour.Patrol:
                body.AddComponent<MovementFollowAI>(c => c.turret = turret);
                break;
            default:
                body.AddComponent<EnemyStandController>(c => c.turret = turret);
                break;
        }
    }
}
