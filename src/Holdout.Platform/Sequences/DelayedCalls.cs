/*
 * Holds pending method calls and runs them by reflection once the world's game time reaches their
 * due time. Schedule resolves the name to a method and queues it; RunDue picks out what is due,
 * sorts it and invokes it. Cancelling only sets a flag, so methods may schedule or cancel while a
 * pass is running, and the flagged entries leave the list at the end of RunDue.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Holdout.Platform;

/// <summary>
/// Calls of a component's method by name after a delay in game time. A name that is not a
/// parameterless method of the component is one logged error, and nothing is scheduled.
/// </summary>
public sealed class DelayedCalls
{
    /// <summary>
    /// Failed lookups are cached as null too, so a wrong name is searched for once per type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly World world;
    private readonly List<Call> calls = [];
    private long order;

    internal DelayedCalls(World world) => this.world = world;

    /// <summary>
    /// Includes cancelled calls until the next RunDue sweeps them out.
    /// </summary>
    public int Count => calls.Count;

    private sealed class Call
    {
        public required Component Owner;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        /// <summary>
        /// Seconds between runs; zero or less means the call runs once.
        /// </summary>
        public float Repeat;
        public long Order;
        public bool Cancelled;
    }

    internal void Schedule(Component owner, string methodName, float delay, float repeatRate)
    {
        var method = Resolve(owner.GetType(), methodName);
        if (method is null)
        {
            world.Log.Error($"{owner}: there is no method '{methodName}' without parameters to call.");
            return;
        }
        calls.Add(new Call
        {
            Owner = owner,
            Name = methodName,
            Method = method,
            Due = world.Time.ElapsedExact + Math.Max(0f, delay),
            Repeat = repeatRate,
            Order = order++,
        });
    }

    internal void Cancel(Component owner, string? methodName)
    {
        foreach (var c in calls)
        {
            if (c.Owner == owner && (methodName is null || c.Name == methodName))
            {
                c.Cancelled = true;
            }
        }
    }

    internal bool IsPending(Component owner, string methodName)
    {
        foreach (var c in calls)
        {
            if (!c.Cancelled && c.Owner == owner && c.Name == methodName)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Runs every call that is due, earliest first, then in the order they were made.</summary>
    internal void RunDue()
    {
        if (calls.Count == 0)
        {
            return;
        }
        // The small margin absorbs rounding: a delay of 0.1f widens to about 0.1000000015, which
        // still counts as due at 0.1.
        var now = world.Time.ElapsedExact + 1e-7;
        List<Call>? due = null;
        foreach (var c in calls)
        {
            if (!c.Cancelled && c.Due <= now)
            {
                (due ??= []).Add(c);
            }
        }
        if (due is not null)
        {
            // List.Sort is not stable, so equal due times need Order to keep the order of
            // scheduling.
            due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
            foreach (var c in due)
            {
                // A call run earlier in this pass may have cancelled this one.
                if (c.Cancelled)
                {
                    continue;
                }
                if (!c.Owner.Exists)
                {
                    c.Cancelled = true;
                    continue;
                }
                if (c.Repeat > 0f)
                {
                    // Counts from the due time, not from now, so repeats don't drift. A late call
                    // runs once per pass: due at 1.0 with repeat 0.5, at time 2.2 it moves to 1.5
                    // and runs again next pass.
                    c.Due += c.Repeat;
                }
                else
                {
                    // Flagged before the invoke, so the method can schedule itself again and
                    // IsPending sees only the new call.
                    c.Cancelled = true;
                }
                try
                {
                    c.Method.Invoke(c.Owner, null);
                }
                catch (TargetInvocationException e) when (e.InnerException is not null)
                {
                    // Reports the method's own exception, not reflection's wrapper, and the
                    // remaining due calls still run.
                    world.ReportStepFailure(c.Owner, $"the delayed call '{c.Name}'", e.InnerException);
                }
            }
        }
        calls.RemoveAll(static c => c.Cancelled);
    }

    internal void RemoveOwner(Component owner) => Cancel(owner, null);

    internal static MethodInfo? Resolve(Type type, string name) =>
        Methods.GetOrAdd((type, name), static key =>
        {
            // Climbs the base types one by one because reflection on a derived type leaves out
            // private methods of its bases; the most derived match wins.
            for (var t = key.Item1; t is not null; t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m is not null)
                {
                    return m;
                }
            }
            return null;
        });
}
