using Holdout.Platform;

namespace Holdout.Game.Effects;

/// <summary>Removes its object at its first contact, whatever it touched.</summary>
public sealed class DestroyOnCollision : Component
{
    protected override void OnContactBegin(Contact contact) => Destroy(SceneObject);
}
