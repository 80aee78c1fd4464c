using Holdout.Platform;

namespace Holdout.Game.Enemies;

/// <summary>A patrolling gunman: as <see cref="EnemyFollowAI"/>, and his patrol ends the moment he sets off after the player object.</summary>
public class MovementFollowAI : EnemyFollowAI
{
    protected override void BeforeWalking()
    {
        if (turret is null)
        {
            return;
        }
        if (turret.GetComponent<EnemyMovement>() is { } patrol)
        {
            patrol.Enabled = false;
        }
        World.Tweens.KillAll(turret);
    }
}
