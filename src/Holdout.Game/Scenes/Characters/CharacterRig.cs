using Holdout.Platform;

namespace Holdout.Game.Scenes.Characters;

/// <summary>The handles of a built character that its components and effects need.</summary>
public sealed class CharacterRig
{
    public required SceneObject Root { get; init; }
    public required CharacterLook Look { get; init; }

    /// <summary>The "Rig" object under the root that carries the body's scale; templates size the character by it.</summary>
    public required Transform Model { get; init; }

    /// <summary>The humanoid body; null for the dog.</summary>
    public HumanoidRig? Humanoid { get; init; }

    public AnimationController? Controller { get; init; }

    /// <summary>The dog's clips ("run", "standBite", "idleLookAround").</summary>
    public ClipAnimation? Clips { get; init; }

    public SceneObject? Gun { get; init; }

    /// <summary>Where shots, bolts and flames leave the gun; it faces the firing direction.</summary>
    public Transform? Muzzle { get; init; }

    /// <summary>IK point for the right hand on the gun's grip.</summary>
    public Transform? RightHandGrip { get; init; }

    /// <summary>IK point for the left hand on the gun's fore-end.</summary>
    public Transform? LeftHandGrip { get; init; }

    /// <summary>The dog's head (it turns and bites).</summary>
    public Transform? Head { get; init; }
}
