using System.Globalization;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Replays;

/// <summary>
/// A fingerprint of what decides the game (counters, dollars, where every fighter and zombie stands),
/// written into a recording now and then so a replay that parts from it is caught where it parts.
/// </summary>
internal static class ReplayState
{
    private static readonly List<SceneObject> Found = [];

    public static string Fingerprint(World world)
    {
        var h = 14695981039346656037UL;
        var gm = GameManager.Instance;
        Mix(ref h, world.Time.FrameCount);
        Mix(ref h, world.Settings.GetInt(_ProgressStore.CurrentDollarsKey));
        Mix(ref h, gm.CurrentWaveNumber);
        Mix(ref h, gm.TotalZombiesInWave);
        Mix(ref h, gm.CountFighters);
        Mix(ref h, (gm.win ? 1 : 0) | (gm.gameover ? 2 : 0));
        foreach (var tag in (ReadOnlySpan<string>)["Player", "Enemy"])
        {
            Found.Clear();
            world.FindAllWithTag(tag, Found);
            Mix(ref h, Found.Count);
            foreach (var o in Found)
            {
                var p = o.Transform.Position;
                Mix(ref h, BitConverter.SingleToInt32Bits(p.X));
                Mix(ref h, BitConverter.SingleToInt32Bits(p.Y));
                Mix(ref h, BitConverter.SingleToInt32Bits(p.Z));
            }
        }
        Found.Clear();
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    private static void Mix(ref ulong h, long value)
    {
        for (var i = 0; i < 8; i++)
        {
            h ^= (byte)(value >> (i * 8));
            h *= 1099511628211UL;
        }
    }
}
