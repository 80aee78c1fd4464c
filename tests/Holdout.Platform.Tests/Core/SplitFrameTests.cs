namespace Holdout.Platform.Tests.Core;

/// <summary>A frame stepped in two halves, as the window steps its first one: up to the drawing point on a worker, the rest where it draws.</summary>
public class SplitFrameTests
{
    /// <summary>Notes its steps and whether the world was the current one where each ran; destroys its object in its second update.</summary>
    private sealed class Steps : Component
    {
        public required List<string> Journal { get; init; }

        private int updates;

        private void Note(string step) => Journal.Add(World.Current == World ? step : step + " (not current)");

        protected internal override void Start() => Note("start");

        protected internal override void FixedUpdate() => Note("fixed");

        protected internal override void Update()
        {
            Note("update");
            if (++updates == 2)
            {
                World.Destroy(SceneObject);
            }
        }

        protected internal override void LateUpdate() => Note("late");

        protected internal override void OnDestroy() => Note("destroy");
    }

    private static List<string> Play(Action<World, Action> firstFrame)
    {
        using var world = TestWorld.Create();
        var journal = new List<string>();
        world.CreateObject("o").AddComponent(new Steps { Journal = journal });
        void Draw() => journal.Add(World.Current == world ? "draw" : "draw (not current)");
        firstFrame(world, Draw);
        world.Step(TestWorld.Frame, Draw);
        world.Step(TestWorld.Frame, Draw);
        return journal;
    }

    [Fact]
    public void Two_halves_on_two_threads_run_the_steps_of_one_frame_in_its_order()
    {
        var whole = Play((world, draw) => world.Step(TestWorld.Frame, draw));
        var halves = Play((world, draw) =>
        {
            Task.Run(() =>
            {
                world.RunHere();
                world.StepToDrawing(TestWorld.Frame);
            }).GetAwaiter().GetResult();
            world.RunHere();
            world.StepFromDrawing(draw);
        });

        Assert.Equal(whole, halves);
        // The destroy asked for in the second update lands after that frame's drawing, and nothing
        // ran with another world as the current one.
        Assert.Equal("destroy", halves[^2]);
        Assert.Equal("draw", halves[^3]);
        Assert.DoesNotContain(halves, s => s.EndsWith("(not current)", StringComparison.Ordinal));
    }

    [Fact]
    public void Halves_out_of_turn_are_refused_and_leave_the_frame_as_it_was()
    {
        using var world = TestWorld.Create();
        Assert.Throws<InvalidOperationException>(() => world.StepFromDrawing());

        world.StepToDrawing(TestWorld.Frame);
        var frame = world.Time.FrameCount;
        Assert.Throws<InvalidOperationException>(() => world.StepToDrawing(TestWorld.Frame));
        Assert.Equal(frame, world.Time.FrameCount);

        var drawn = 0;
        world.StepFromDrawing(() => drawn++);
        world.Step(TestWorld.Frame, () => drawn++);
        Assert.Equal(2, drawn);
    }
}
