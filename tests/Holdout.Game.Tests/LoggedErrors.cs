using System.Reflection;
using Holdout.Platform;
using Xunit.Sdk;

[assembly: Holdout.Game.Tests.FailOnLoggedErrors]

namespace Holdout.Game.Tests;

/// <summary>
/// An error logged during a test fails it: worlds are enrolled when a fixture makes them, and after
/// each test every enrolled world must have logged no error the test did not take on purpose.
/// </summary>
internal static class LoggedErrors
{
    private static readonly List<World> Watched = [];
    private static readonly Dictionary<World, int> Taken = [];

    /// <summary>Enrols a world; fixtures call it where they make one.</summary>
    public static World Watch(World world)
    {
        Watched.Add(world);
        return world;
    }

    /// <summary>The errors logged so far, taken as expected by a test that provokes them.</summary>
    public static List<string> Take(World world)
    {
        var errors = world.Log.Errors.ToList();
        Taken[world] = world.Log.ErrorCount;
        return errors;
    }

    internal static void Begin()
    {
        Watched.Clear();
        Taken.Clear();
    }

    internal static void Check()
    {
        var unexpected = new List<string>();
        foreach (var world in Watched)
        {
            var count = world.Log.ErrorCount - Taken.GetValueOrDefault(world);
            if (count > 0)
            {
                unexpected.AddRange(world.Log.Errors.TakeLast(Math.Min(count, 5)));
                if (count > 5)
                {
                    unexpected.Add($"... {count} errors in all");
                }
            }
        }
        Begin();
        if (unexpected.Count > 0)
        {
            throw new XunitException("Errors were logged during the test:" + Environment.NewLine + string.Join(Environment.NewLine, unexpected));
        }
    }
}

/// <summary>Runs the logged-error check around every test of the assembly.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
internal sealed class FailOnLoggedErrorsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => LoggedErrors.Begin();

    public override void After(MethodInfo methodUnderTest) => LoggedErrors.Check();
}
