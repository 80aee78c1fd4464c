using System.Numerics;
using Holdout.Game.Cameras;
using Holdout.Platform;

namespace Holdout.Game.Scenes;

/// <summary>
/// The level camera's default framing: where zombies enter must show below the HUD's top bars, and the
/// rings above the buy button and the fighter's panel at the bottom. The level file gives the camera;
/// when its framing breaks either rule, the camera tilts up and draws back, a degree and a metre at
/// a time, to the framing that keeps the rings largest on screen.
/// </summary>
public static class LevelFraming
{
    /// <summary>Spawn points at most this high on screen (viewport units): the top bars end at about 0.86.</summary>
    public const float SpawnTop = 0.8f;

    /// <summary>Rings at least this high: the fighter's panel and the buy button fill the screen below.</summary>
    public const float RingBottom = 0.34f;

    // Loops, not queries: a fresh process runs this search once, before anything else is compiled.
    public static bool Frames(Camera cam, ReadOnlySpan<Vector3> spawns, ReadOnlySpan<Vector3> rings)
    {
        foreach (var s in spawns)
        {
            if (cam.WorldToViewportPoint(s) is not { Z: > 0f, Y: <= SpawnTop })
            {
                return false;
            }
        }
        foreach (var r in rings)
        {
            if (cam.WorldToViewportPoint(r) is not { Z: > 0f, Y: >= RingBottom, X: >= 0.04f and <= 0.96f })
            {
                return false;
            }
        }
        return true;
    }

    public static void Fit(Camera cam, ReadOnlySpan<Vector3> spawns, ReadOnlySpan<Vector3> rings)
    {
        if (spawns.Length == 0 || rings.Length == 0 || Frames(cam, spawns, rings))
        {
            return;
        }
        var t = cam.Transform;
        var (position, euler) = (t.Position, t.EulerAngles);
        (Vector3 Position, Vector3 Euler, float Spread)? best = null;
        for (var tilt = 0; tilt <= 15; tilt++)
        {
            for (var back = 0; back <= 30; back++)
            {
                t.EulerAngles = euler with { X = euler.X - tilt };
                t.Position = position - t.Forward * back;
                if (!Frames(cam, spawns, rings))
                {
                    continue;
                }
                var spread = Spread(cam, rings);
                if (best is null || spread > best.Value.Spread + 1e-4f)
                {
                    best = (t.Position, t.EulerAngles, spread);
                }
            }
        }
        (t.Position, t.EulerAngles) = best is { } b ? (b.Position, b.Euler) : (position, euler);
        // Panning must not jump the camera back into the old bounds on the first drag.
        if (cam.SceneObject.GetComponent<CameraPanning>() is { } pan)
        {
            pan.minimunZ = MathF.Min(pan.minimunZ, t.Position.Z);
            pan.maximumZ = MathF.Max(pan.maximumZ, t.Position.Z);
            pan.minimunX = MathF.Min(pan.minimunX, t.Position.X);
            pan.maximumX = MathF.Max(pan.maximumX, t.Position.X);
        }
    }

    /// <summary>How far apart the outermost rings stand on screen, across: largest x less smallest (NaN if any is).</summary>
    private static float Spread(Camera cam, ReadOnlySpan<Vector3> rings)
    {
        float max = float.NaN, min = float.NaN;
        var nan = false;
        foreach (var r in rings)
        {
            var x = cam.WorldToViewportPoint(r).X;
            if (float.IsNaN(x))
            {
                nan = true;
            }
            else if (float.IsNaN(max))
            {
                max = min = x;
            }
            else
            {
                max = x > max ? x : max;
                min = x < min ? x : min;
            }
        }
        return max - (nan ? float.NaN : min);
    }
}
