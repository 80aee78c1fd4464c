using Holdout.Game.Waves;
using Holdout.Platform;

namespace Holdout.Game.Enemies;

/// <summary>What the four gunman behaviours share: the set-up before the first frame and the every-fifth-frame measure.</summary>
internal static class GunmanSetup
{
    /// <summary>
    /// Tags every untagged object of the gunman's own hierarchy "Enemy": the fighters take aim at it and
    /// the spawner counts it as an enemy still standing.
    /// </summary>
    public static void TagAsEnemy(SceneObject gunman)
    {
        if (gunman.CompareTag("Untagged"))
        {
            gunman.Tag = "Enemy";
        }
        var t = gunman.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            TagAsEnemy(t.GetChild(i).SceneObject);
        }
    }

    /// <summary>The radius of the turret's sphere collider: the gunman's range (0 without one).</summary>
    public static float RangeOf(SceneObject? turret) => turret?.GetComponent<SphereCollider>()?.Radius ?? 0f;

    /// <summary>
    /// The level's player object, if there is one standing. Until the player first touches a fighter's
    /// ring there is none, and a gunman has nothing to measure.
    /// </summary>
    public static SceneObject? Player() =>
        Game_Controller.Static?.player is { Exists: true, ActiveInHierarchy: true } p ? p : null;
}
