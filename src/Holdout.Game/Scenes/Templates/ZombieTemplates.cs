using System.Numerics;
using Holdout.Game.Audio;
using Holdout.Game.Combat;
using Holdout.Game.Content;
using Holdout.Game.Enemies;
using Holdout.Game.Scenes.Characters;
using Holdout.Game.Scenes.Kinds;
using Holdout.Platform;

namespace Holdout.Game.Scenes.Templates;

/// <summary>The five zombie templates, each from its kind record and look.</summary>
public static class ZombieTemplates
{
    public static readonly IReadOnlyList<ObjectTemplate> All = ZombieKinds.All.Select(Template).ToArray();

    public static ObjectTemplate Of(EnemyKind kind) => All[(int)kind];

    private static ObjectTemplate Template(ZombieKind kind)
    {
        var remains = EffectTemplates.Remains(kind.Name, kind.Look.Body.Skin, kind.Look.Body.Shirt, kind.Scale);
        return new ObjectTemplate(kind.Name, root => Build(root, kind, remains)) { Tag = "Enemy" };
    }

    private static void Build(SceneObject root, ZombieKind kind, ObjectTemplate remains)
    {
        var w = root.World;
        root.Tag = "Enemy";
        root.Layer = Layers.Zombie;
        var rig = CharacterBuilder.Build(root, kind.Look);
        var scale = kind.Scale * FighterTemplates.CharacterScale;
        rig.Model.LocalScale *= scale;

        // The dog's body is low, but its hit area stands as tall as a person so level shots from a
        // fighter's gun still find it.
        var height = 1.8f * scale;
        root.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new CapsuleCollider { Radius = kind.Radius * FighterTemplates.CharacterScale, Height = height, Center = new Vector3(0, height / 2, 0) });
        root.AddComponent(new NavAgent
        {
            Speed = kind.Speed,
            Acceleration = 8f,
            AngularSpeed = 360f,
            Radius = kind.Radius,
            StoppingDistance = kind.StoppingDistance,
        });
        root.AddComponent(new AudioSource
        {
            Clip = SoundBank.Named(kind.Voice),
            Volume = 0.25f,
            PlayOnAwake = true,
            UseGameTime = true,
        });
        root.AddComponent<Target>(t =>
        {
            t.Gun = kind.Gun;
            t.health = kind.Health;
            t.dead = remains;
        });

        var hitbox = w.CreateObject("Hitbox", root.Transform);
        hitbox.Layer = Layers.Hitbox;
        hitbox.Transform.LocalPosition = new Vector3(0, height * 0.5f, 0f);
        var box = hitbox.AddComponent(new BoxCollider { Size = new Vector3(0.9f, height * 0.7f, 1.2f), IsTrigger = true });
        box.Enabled = false;
        hitbox.AddComponent(new AudioSource
        {
            Clip = SoundBank.Named(kind.BiteSound),
            Volume = 0.35f,
            PlayOnAwake = false,
            UseGameTime = true,
        });
        hitbox.AddComponent<EnemyAttack>(a => a.damage = kind.BiteDamage);
        // At the bite the hitbox reaches into the fighter standing at the stopping distance; between
        // bites it is back against the zombie, clear of the fighter.
        hitbox.AddComponent<HitboxSwing>(s =>
        {
            s.reach = kind.StoppingDistance - 0.3f;
            s.rest = -0.2f;
            s.interval = kind.BiteInterval;
        });

        root.AddComponent(kind.Pursuit());
    }
}
