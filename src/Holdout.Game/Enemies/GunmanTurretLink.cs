using Holdout.Platform;

namespace Holdout.Game.Enemies;

/// <summary>
/// A gunman's body stands on his turret (the object that carries his reach, and that walks for the
/// followers). When the body falls the turret goes with it, so nothing of him is left walking the field.
/// </summary>
public sealed class GunmanTurretLink : Component
{
    public SceneObject? turret;

    protected override void OnDestroy()
    {
        if (turret is { Exists: true } t && !t.IsDestroying)
        {
            Destroy(t);
        }
    }
}
