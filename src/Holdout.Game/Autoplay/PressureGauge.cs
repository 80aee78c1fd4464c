using System.Numerics;
using Holdout.Game.Combat;
using Holdout.Game.Scenes.Kinds;
using Holdout.Platform;

namespace Holdout.Game.Autoplay;

/// <summary>
/// The pressure a play put on the line, sampled a few times a second: how much of the fighters'
/// health the bites took, and how close the zombies came to the fighters before they died. A level
/// won with nobody lost can still have been a near thing; these say how near.
/// </summary>
public sealed class PressureGauge
{
    /// <summary>
    /// A zombie kept further than this from every fighter counts no pressure at all; one that gets to
    /// biting counts nearly 1. Well inside every gun's reach, so a line that kills at range reads low.
    /// </summary>
    public const float DangerDistance = 10f;

    private static readonly HashSet<string> ZombieNames = ZombieKinds.All.Select(k => k.Name + "(Clone)").ToHashSet();
    private static readonly Dictionary<string, float> FullHealth = FighterKinds.All.ToDictionary(k => k.InstanceName, k => k.Health);

    private readonly Dictionary<SceneObject, (float Full, float Now)> fighters = [];
    private readonly Dictionary<SceneObject, float> nearest = [];
    private readonly List<SceneObject> enemies = [];

    /// <summary>Looks at the field once: every fighter's health, and how near each zombie is to the nearest fighter.</summary>
    public void Sample(World world, IReadOnlyList<SceneObject> standing)
    {
        foreach (var f in standing)
        {
            var now = f.GetComponent<EnemyTarget>()?.health ?? 0f;
            var full = fighters.TryGetValue(f, out var had) ? had.Full : Math.Max(now, FullHealth.GetValueOrDefault(f.Name, now));
            fighters[f] = (full, now);
        }
        enemies.Clear();
        world.FindAllWithTag("Enemy", enemies);
        foreach (var z in enemies)
        {
            if (!ZombieNames.Contains(z.Name))
            {
                continue;
            }
            var d = float.MaxValue;
            foreach (var f in standing)
            {
                d = Math.Min(d, Vector3.Distance(z.Transform.Position, f.Transform.Position));
            }
            nearest[z] = Math.Min(d, nearest.GetValueOrDefault(z, float.MaxValue));
        }
    }

    /// <summary>
    /// The share of the health of every fighter that stood that was lost by the end: the fighters in
    /// <paramref name="standingAtEnd"/> lost what they are short of, every other one all of it.
    /// </summary>
    public double Wounds(IReadOnlyCollection<SceneObject> standingAtEnd)
    {
        double full = 0, lost = 0;
        foreach (var (f, h) in fighters)
        {
            full += h.Full;
            lost += standingAtEnd.Contains(f) ? Math.Clamp(h.Full - h.Now, 0, h.Full) : h.Full;
        }
        return full <= 0 ? 0 : lost / full;
    }

    /// <summary>
    /// The mean over every zombie seen of how far inside <see cref="DangerDistance"/> of a fighter it
    /// came: 0 for one shot down further off, 1 for one that reached a fighter.
    /// </summary>
    public double Closeness
    {
        get
        {
            if (nearest.Count == 0)
            {
                return 0;
            }
            // Summed in double and divided, then taken as a float: what the mean of floats gives.
            double? sum = null;
            foreach (var d in nearest.Values)
            {
                var near = (double)Math.Clamp(1 - d / DangerDistance, 0, 1);
                sum = sum is { } s ? s + near : near;
            }
            return (float)(sum!.Value / nearest.Count);
        }
    }
}
