using System.Numerics;
using Holdout.Game.Waves;
using Holdout.Platform;

namespace Holdout.Game.Enemies;

/// <summary>Trails the level's player object at an offset, at most 16 units a second, facing it.</summary>
public class AIBoat : Component
{
    public Vector3 offset;

    protected override void LateUpdate()
    {
        // No player object yet (or it was removed): nothing to follow this frame.
        if (Game_Controller.Static?.player is not { Exists: true } player)
        {
            return;
        }
        var goal = player.Transform.Position + offset;
        Transform.Position = MathUtil.MoveTowards(Transform.Position, goal, 16f * Time.Delta);
        Transform.LookAt(player.Transform.Position);
    }
}
