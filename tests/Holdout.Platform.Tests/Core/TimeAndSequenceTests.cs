/*
 * Pins down how a world's clock drives fixed steps, sequences and delayed calls. Each test builds
 * its own world, adds small nested components that count or log what reaches them, moves time on
 * by hand and reads the counts back. Step plays one frame of a given length, Run plays a number of
 * frames, and RunFor plays frames until an amount of game time has passed. Several tests play one
 * frame first, so that counting starts in a world already under way.
 */
namespace Holdout.Platform.Tests.Core;

public class TimeAndSequenceTests
{
    private sealed class Waiter : Component
    {
        public readonly List<string> Done = [];
        public Sequence? Game;
        public Sequence? Real;

        public void Begin()
        {
            Game = StartSequence(After(Wait.Seconds(1f), "game"));
            Real = StartSequence(After(Wait.RealSeconds(1f), "real"));
            Invoke(nameof(Called), 1f);
        }

        /// <summary>
        /// Adds its label only once the wait is over, so the order of Done is the order in which
        /// the waits ended.
        /// </summary>
        private IEnumerator<Wait?> After(Wait wait, string label)
        {
            yield return wait;
            Done.Add(label);
        }

        /// <summary>
        /// Reached only by name through Invoke in Begin; nothing calls it directly.
        /// </summary>
        private void Called() => Done.Add("invoke");
    }

    private sealed class Stepper : Component
    {
        public int Fixed;
        protected internal override void FixedUpdate() => Fixed++;
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_waits_delayed_calls_and_fixed_steps_but_not_real_time_waits()
    {
        using var world = TestWorld.Create();
        var o = world.CreateObject("o");
        var w = o.AddComponent<Waiter>();
        var s = o.AddComponent<Stepper>();
        world.Step(TestWorld.Frame);
        var fixedBefore = s.Fixed;
        world.Time.Scale = 0f;
        w.Begin();
        // 120 frames are about two seconds of real time, enough for the one-second real wait. Game
        // time adds nothing at scale 0, so the other two stay pending.
        world.Run(120);
        Assert.Equal(["real"], w.Done);
        Assert.Equal(fixedBefore, s.Fixed);
        Assert.Equal(0f, world.Time.FrameDelta);

        world.Time.Scale = 1f;
        world.RunFor(1.02f);
        Assert.Equal(["real", "game", "invoke"], w.Done);
        // 1.02 game seconds hold about 51 fixed steps at 50 per second, so the bound of 45 leaves
        // some slack.
        Assert.True(s.Fixed > fixedBefore + 45);
    }

    [Fact]
    public void Running_for_game_seconds_stops_after_one_frame_when_time_is_frozen_before_or_during_the_run()
    {
        using var world = TestWorld.Create();
        world.Time.Scale = 0f;
        // At scale 0 the 5 game seconds would never be reached, so the run has to give up by
        // itself, after one frame.
        world.RunFor(5f);
        Assert.Equal(1, world.Time.FrameCount);

        world.Time.Scale = 1f;
        world.CreateObject("freezer").AddComponent<FreezesAfterTenFrames>();
        world.RunFor(5f);
        // One frame from the frozen run, plus ten up to and including the one whose update froze
        // time.
        Assert.Equal(11, world.Time.FrameCount);
    }

    private sealed class FreezesAfterTenFrames : Component
    {
        private int frames;

        protected internal override void Update()
        {
            if (++frames == 10)
            {
                Time.Scale = 0f;
            }
        }
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(2f, 100)]
    [InlineData(0.5f, 25)]
    public void Fixed_steps_follow_game_time_at_fifty_per_second(float scale, int expected)
    {
        using var world = TestWorld.Create();
        var s = world.CreateObject("o").AddComponent<Stepper>();
        world.Step(TestWorld.Frame);
        var before = s.Fixed;
        world.Time.Scale = scale;
        world.Run(60);
        // 60 frames are one real second, so scale 2 gives 2 game seconds, or 100 steps. One step
        // either way is allowed, since the frame edges do not line up with the 0.02 s steps.
        Assert.InRange(s.Fixed - before, expected - 1, expected + 1);
    }

    [Fact]
    public void A_stall_is_capped_to_one_frame_step_and_does_not_spiral()
    {
        using var world = TestWorld.Create();
        var s = world.CreateObject("o").AddComponent<Stepper>();
        world.Step(TestWorld.Frame);
        var before = s.Fixed;
        world.Step(5f);
        Assert.Equal(world.Time.MaxDelta, world.Time.RealDelta, 5);
        // Uncapped, 5 s would take 250 steps of 0.02 s. Between 15 and 17 steps fit a frame cut to
        // about a third of a second.
        Assert.InRange(s.Fixed - before, 15, 17);
    }

    private sealed class Looper : Component
    {
        public int Ticks;
        public int Starts;

        protected internal override void Start()
        {
            Starts++;
            StartSequence(Loop());
        }

        /// <summary>
        /// Has no end of its own, so Ticks stops rising only if something outside ends the
        /// sequence.
        /// </summary>
        private IEnumerator<Wait?> Loop()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_sequence_ends_when_its_object_is_deactivated_and_does_not_restart_when_it_is_activated_again()
    {
        using var world = TestWorld.Create();
        var o = world.CreateObject("o");
        var l = o.AddComponent<Looper>();
        world.Run(5);
        Assert.True(l.Ticks >= 4);
        o.SetActive(false);
        var ticks = l.Ticks;
        world.Run(5);
        o.SetActive(true);
        world.Run(5);
        Assert.Equal(ticks, l.Ticks);
        Assert.Equal(1, l.Starts);
        // Unchanged ticks alone could also mean a paused sequence; the empty count shows that it
        // is gone.
        Assert.Equal(0, world.Sequences.Count);
    }

    private sealed class Sequencer : Component
    {
        public readonly List<string> Journal = [];
        public IEnumerator<Wait?> Steps(string label, Wait wait, int count)
        {
            for (var i = 0; i < count; i++)
            {
                Journal.Add($"{label}{i}@{Time.FrameCount}");
                yield return wait;
            }
        }
    }

    [Fact]
    public void Sequences_run_their_first_step_at_once_and_stop_one_by_one_or_all_together()
    {
        using var world = TestWorld.Create();
        var s = world.CreateObject("o").AddComponent<Sequencer>();
        world.Step(TestWorld.Frame);
        var a = s.StartSequence(s.Steps("a", Wait.Frame, 100));
        var b = s.StartSequence(s.Steps("b", Wait.Frame, 100));
        // No frame has passed since the two calls: each sequence wrote its entry 0 inside
        // StartSequence, still in frame 1.
        Assert.Equal(["a0@1", "b0@1"], s.Journal);
        world.Step(TestWorld.Frame);
        a.Stop();
        world.Step(TestWorld.Frame);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        // Stopping a after frame 2 leaves b running, so frame 3 adds b2 and no a2.
        Assert.Equal(["a0@1", "b0@1", "a1@2", "b1@2", "b2@3"], s.Journal);
        s.StopAllSequences();
        world.Step(TestWorld.Frame);
        Assert.False(b.IsRunning);
        Assert.Equal(5, s.Journal.Count);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_drawing_in_the_same_frame()
    {
        using var world = TestWorld.Create();
        var s = world.CreateObject("o").AddComponent<Sequencer>();
        world.Step(TestWorld.Frame);
        var journal = new List<string>();
        s.StartSequence(s.Steps("e", Wait.EndOfFrame, 2));
        // Notes how many entries exist at the moment of drawing. One means that e1 had not been
        // written yet, although it carries the number of this same frame, 2.
        world.Step(TestWorld.Frame, draw: () => journal.Add($"draw {s.Journal.Count}"));
        Assert.Equal(["draw 1"], journal);
        Assert.Equal(["e0@1", "e1@2"], s.Journal);
    }

    private sealed class Caller : Component
    {
        public int Calls;
        public void Ping() => Calls++;
    }

    [Fact]
    public void A_delayed_call_to_a_missing_method_is_one_logged_error_and_not_a_crash()
    {
        using var world = TestWorld.Create();
        var c = world.CreateObject("o").AddComponent<Caller>();
        c.Invoke("NoSuchMethod", 0.1f);
        world.RunFor(0.5f);
        // Exactly one match is required, so an error repeated on later frames would fail the test
        // as well.
        Assert.Single(world.Log.Errors, e => e.Contains("NoSuchMethod", StringComparison.Ordinal));
    }

    [Fact]
    public void Delayed_calls_can_be_cancelled_and_repeat_until_cancelled()
    {
        using var world = TestWorld.Create();
        var c = world.CreateObject("o").AddComponent<Caller>();
        c.Invoke(nameof(Caller.Ping), 0.5f);
        Assert.True(c.IsInvoking(nameof(Caller.Ping)));
        c.CancelInvoke(nameof(Caller.Ping));
        world.RunFor(1f);
        Assert.Equal(0, c.Calls);

        c.InvokeRepeating(nameof(Caller.Ping), 0.1f, 0.25f);
        world.RunFor(1.05f);
        // The calls fall at 0.1, 0.35, 0.6 and 0.85 s; a fifth would be due at 1.1 s, past the
        // 1.05 s played.
        Assert.Equal(4, c.Calls);
        c.CancelInvoke();
        world.RunFor(1f);
        Assert.Equal(4, c.Calls);
    }

    [Fact]
    public void Delayed_calls_of_a_destroyed_component_never_run()
    {
        using var world = TestWorld.Create();
        var o = world.CreateObject("o");
        var c = o.AddComponent<Caller>();
        c.Invoke(nameof(Caller.Ping), 0.5f);
        world.Destroy(o);
        // Runs past the 0.5 s at which the call was due, so a call that outlived its component
        // would be counted.
        world.RunFor(1f);
        Assert.Equal(0, c.Calls);
    }
}
