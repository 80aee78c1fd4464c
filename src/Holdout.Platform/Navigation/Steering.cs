using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Platform;

/// <summary>How an agent follows its path: corners left behind, braking to its stopping point, and turning to face its way.</summary>
internal static class Steering
{
    // Hot from the first step of play: compiled fully on its first call instead of running slower precompiled code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Steer(NavAgent a, Vector3 pos, float dt)
    {
        var speed = NavigationSurface.Flat(a.Velocity).Length();
        if (a.Corners.Count == 0 || a.IsStopped)
        {
            var slower = MathF.Max(0f, speed - a.Acceleration * dt);
            a.Velocity = slower <= 0f || speed <= 0f ? Vector3.Zero : a.Velocity * (slower / speed);
            return;
        }
        // Corners reached are left behind.
        var reach = MathF.Max(0.05f, speed * dt * 1.5f);
        while (a.Next < a.Corners.Count - 1 && NavigationSurface.Flat(a.Corners[a.Next] - pos).Length() <= reach)
        {
            a.Next++;
        }
        var remaining = a.Remaining(pos);
        var left = remaining - a.StoppingDistance;
        if (!a.Arrived && left <= 0.01f)
        {
            a.Arrived = true;
            a.ArrivedRemaining = remaining;
        }
        else if (a.Arrived && remaining > a.ArrivedRemaining + MathF.Max(0.1f, a.Radius * 0.5f))
        {
            // The goal moved away, or the agent was pushed off it: walk again.
            a.Arrived = false;
        }
        float target;
        if (a.Arrived)
        {
            // Braking has already brought it down to a crawl: stand.
            a.Velocity = Vector3.Zero;
            return;
        }
        else
        {
            target = a.Speed;
            if (a.AutoBraking || a.Next == a.Corners.Count - 1)
            {
                target = MathF.Min(target, MathF.Sqrt(2f * a.Acceleration * MathF.Max(0f, left)));
            }
            // Never past the stopping point within one step.
            target = MathF.Min(target, MathF.Max(0f, left) / dt);
        }
        var newSpeed = MathUtil.MoveTowards(speed, target, a.Acceleration * dt);
        if (newSpeed <= 1e-4f)
        {
            a.Velocity = Vector3.Zero;
            return;
        }
        var to = NavigationSurface.Flat(a.Corners[a.Next] - pos);
        var len = to.Length();
        var dir = len > 1e-6f ? to / len : (speed > 0f ? NavigationSurface.Flat(a.Velocity) / speed : Vector3.Zero);
        a.Velocity = dir * newSpeed;
    }

    /// <summary>The turn about +Y (radians per second) that faces the agent along its velocity.</summary>
    public static float TurnRate(NavAgent a, float dt)
    {
        var v = a.Velocity;
        if (v.X * v.X + v.Z * v.Z < 0.01f || a.AngularSpeed <= 0f)
        {
            return 0f;
        }
        var f = a.Transform.Forward;
        var err = MathF.Atan2(v.X, v.Z) - MathF.Atan2(f.X, f.Z);
        while (err > MathF.PI)
        {
            err -= MathF.Tau;
        }
        while (err < -MathF.PI)
        {
            err += MathF.Tau;
        }
        var max = a.AngularSpeed * MathUtil.Deg2Rad * dt;
        return Math.Clamp(err, -max, max) / dt;
    }
}
