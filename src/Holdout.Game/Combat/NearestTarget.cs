using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Combat;

/// <summary>
/// The choice fighters and zombies make alike: for each tag in order, the object strictly nearer than
/// the bound, the bound starting afresh per tag (so a later tag's candidate wins when in reach), the
/// first one listed winning a tie. Nothing changes when no candidate is in reach.
/// </summary>
internal static class NearestTarget
{
    public static void Choose(World world, IReadOnlyList<string> tags, Vector3 from, float distance, List<SceneObject> scratch, ref SceneObject? target, ref float chosenAt)
    {
        foreach (var tag in tags)
        {
            scratch.Clear();
            world.FindAllWithTag(tag, scratch);
            if (scratch.Count == 0)
            {
                continue;
            }
            var best = distance;
            foreach (var o in scratch)
            {
                var d = Vector3.Distance(o.Transform.Position, from);
                if (d < best)
                {
                    target = o;
                    chosenAt = world.Time.Elapsed;
                    best = d;
                }
            }
        }
    }
}
