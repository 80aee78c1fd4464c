/*
 * Plants one throwing callback in a world and checks that it costs one log line and nothing else.
 * Arrange sets up the fault chosen by name, together with a healthy neighbour that reports into a
 * list. The test then steps the world 60 times and looks at the log, at a heartbeat component that
 * counts its updates, and at that list.
 */
using System.Numerics;
using Holdout.Platform.Tests.UI;

namespace Holdout.Platform.Tests.Core;

/// <summary>
/// A fault in one of the game's callbacks is one logged line naming the object and the step, and the
/// frame goes on: the other steps of the frame run, and so do the frames after it.
/// </summary>
public class FaultsInFrameTests
{
    /// <summary>
    /// Its count rises by one for each frame that reaches the update pass, so a frame cut short by
    /// a fault would leave it behind.
    /// </summary>
    private sealed class Heartbeat : Component
    {
        public int Beats { get; private set; }

        protected internal override void Update() => Beats++;
    }

    private sealed class Faulty : Component
    {
        public int Calls { get; private set; }

        public void Boom()
        {
            Calls++;
            throw new InvalidOperationException("boom");
        }
    }

    /// <summary>
    /// The kind must match a case exactly. An unknown name would plant no fault, and the test would
    /// then fail for want of a logged error.
    /// </summary>
    private static void Arrange(string kind, World world, ScriptedInput input, UiFixture ui, List<string> healthy)
    {
        var obj = world.CreateObject("Faulty box");
        var faulty = obj.AddComponent<Faulty>();
        switch (kind)
        {
            case "a button's action":
            {
                var button = ui.ButtonAt("Faulty button", new Vector2(400, 300), new Vector2(200, 100));
                // The throwing listener is added before the healthy one, so the healthy entry
                // appears only if the click goes on to the next listener after the exception.
                button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
                button.OnClick.AddListener(() => healthy.Add("second action"));
                world.Step(TestWorld.Frame);
                input.Click(UiFixture.Px(new Vector2(400, 300)));
                break;
            }
            case "a button's bound operation":
            {
                var button = ui.ButtonAt("Faulty button", new Vector2(400, 300), new Vector2(200, 100));
                // Bound by method name, so the log can name the operation 'Boom', which it cannot
                // do for the plain lambda above.
                button.OnClick.Bind(faulty, nameof(Faulty.Boom));
                button.OnClick.AddListener(() => healthy.Add("second action"));
                world.Step(TestWorld.Frame);
                input.Click(UiFixture.Px(new Vector2(400, 300)));
                break;
            }
            case "a value tween's step":
                // This callback throws whenever it is called, and the tween lasts 0.5 s. A single
                // log line therefore also means that the failed tween is not stepped and logged
                // again in later frames.
                world.Tweens.Value(obj, 0f, 1f, 0.5f, v => throw new InvalidOperationException("boom"));
                world.Tweens.Value(obj, 0f, 1f, 0.1f, _ => { }).OnComplete(() => healthy.Add("other tween"));
                break;
            case "a tween's completion":
                world.Tweens.MoveX(obj, 3f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
                world.Tweens.MoveX(obj, 3f, 0.1f).OnComplete(() => healthy.Add("other tween"));
                break;
            case "a delayed call":
                faulty.Invoke(nameof(Faulty.Boom), 0.05f);
                obj.AddComponent<Heartbeat>();
                // Written straight away, only to satisfy the shared check on the list. For this
                // case the heartbeat count is the proof that the frames went on.
                healthy.Add("scheduled");
                break;
        }
    }

    [Theory]
    [InlineData("a button's action", "Faulty button", "a click action")]
    [InlineData("a button's bound operation", "Faulty button", "the button operation 'Boom'")]
    [InlineData("a value tween's step", "Faulty box", "a tween of its Value failed")]
    [InlineData("a tween's completion", "Faulty box", "a tween's completion failed")]
    [InlineData("a delayed call", "Faulty box", "the delayed call 'Boom'")]
    public void A_fault_is_logged_once_with_its_object_and_step_and_the_frames_go_on(string kind, string objectName, string step)
    {
        // With rethrow off, the exception ends in the log instead of reaching the test.
        using var ui = new UiFixture(rethrow: false);
        var world = ui.World;
        var beat = world.CreateObject("Heart").AddComponent<Heartbeat>();
        var healthy = new List<string>();

        Arrange(kind, world, ui.Input, ui, healthy);
        // Read after Arrange, since the button cases already step the world once there and that
        // beat must not be counted.
        var before = beat.Beats;
        for (var i = 0; i < 60; i++)
        {
            world.Step(TestWorld.Frame);
        }

        var error = Assert.Single(world.Log.Errors);
        Assert.Contains(objectName, error, StringComparison.Ordinal);
        Assert.Contains(step, error, StringComparison.Ordinal);
        Assert.Contains("boom", error, StringComparison.Ordinal);
        Assert.Equal(before + 60, beat.Beats);
        Assert.NotEmpty(healthy);
    }
}
