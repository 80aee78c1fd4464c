using System.Reflection;

namespace Holdout.Platform;

/// <summary>
/// The operations bound to a button: C# actions, or methods of components named as the scenes bind
/// them. A name that does not resolve is one logged error at the click, not a crash.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = [];
    private readonly List<(Component Target, string Method, object? Argument)> bound = [];

    public int Count => listeners.Count + bound.Count;

    public void AddListener(Action action) => listeners.Add(action);

    public void RemoveListener(Action action) => listeners.Remove(action);

    public void RemoveAllListeners()
    {
        listeners.Clear();
        bound.Clear();
    }

    /// <summary>Binds a public method of <paramref name="target"/> by name, with no argument or one (int, float, string, bool).</summary>
    public void Bind(Component target, string method, object? argument = null) => bound.Add((target, method, argument));

    /// <summary>Whether a method of this name is bound (with this argument, when one is given).</summary>
    public bool Binds(string method, object? argument = null)
    {
        foreach (var (_, m, a) in bound)
        {
            if (m == method && (argument is null || Equals(a, argument)))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The argument bound with a method of this name, if it is bound with one.</summary>
    public object? ArgumentOf(string method)
    {
        foreach (var (_, m, a) in bound)
        {
            if (m == method)
            {
                return a;
            }
        }
        return null;
    }


    /// <summary>
    /// Runs every operation in turn. One that throws is handed to <paramref name="failed"/> (what failed,
    /// and why), else logged, and the rest still run: one faulty handler never ends the frame.
    /// </summary>
    public void Invoke(Log log, Action<string, Exception>? failed = null)
    {
        failed ??= (what, e) => log.Error($"{what} failed: {e.GetType().Name}: {e.Message}");
        foreach (var (target, method, argument) in bound.ToArray())
        {
            if (!target.Exists)
            {
                continue;
            }
            var m = FindMethod(target.GetType(), method, argument);
            if (m is null)
            {
                log.Error($"The button operation '{method}' was not found on {target.GetType().Name}.");
                continue;
            }
            try
            {
                m.Invoke(target, argument is null ? null : [argument]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                failed($"the button operation '{method}' of {target.GetType().Name}", e.InnerException);
            }
        }
        foreach (var a in listeners.ToArray())
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                failed("a click action", e);
            }
        }
    }

    private static MethodInfo? FindMethod(Type type, string name, object? argument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != name)
            {
                continue;
            }
            var ps = m.GetParameters();
            if (argument is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsInstanceOfType(argument))
            {
                return m;
            }
        }
        return null;
    }
}
