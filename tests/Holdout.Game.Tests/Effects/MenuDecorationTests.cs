/*
 * Checks the decorations and small interactions of the menus: looping tweens, a blinking light,
 * scrolling scenery, panels that slide in, dragging, and music that survives scene loads. Most
 * tests add one component to a bare object, step the world by a known time and compare a
 * transform, offset or flag with a value worked out by hand. The music tests load small registered
 * scenes instead, since they concern a static instance that outlives a scene and even a world.
 * Each test has its own game, which Dispose ends.
 */
using System.Numerics;
using Holdout.Game.Effects;
using Holdout.Platform;

namespace Holdout.Game.Tests.Effects;

public class MenuDecorationTests : IDisposable
{
    private readonly TestGame game = new();

    private World World => game.World;

    private const float Frame = TestGame.Frame;

    /// <summary>
    /// Euler angles here can come back as 0 to 360, so a lean of -5 degrees may read as 355. Values
    /// above 180 are shifted down by 360 to make a swing through zero continuous.
    /// </summary>
    private static float SignedZ(SceneObject o)
    {
        var z = o.Transform.EulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    [Theory]
    // effect, the value it drives from and to, seconds per pass, ease
    [InlineData(nameof(ArrowEffect), 1f, 0.98f, 0.2f, Ease.Linear)]
    [InlineData(nameof(ButtonEffect), 5f, -5f, 10f / 45f, Ease.Linear)]
    [InlineData(nameof(DownArrowEffect), 2f, 1.8f, 0.5f, Ease.OutSine)]
    [InlineData(nameof(LeftArrowEffect), 1f, 1.2f, 0.5f, Ease.OutSine)]
    [InlineData(nameof(ScaleBtnEffect), 1f, 1.1f, 0.5f, Ease.OutElastic)]
    public void A_looping_decoration_runs_to_its_target_and_back_for_ever(string effect, float from, float to, float pass, Ease ease)
    {
        // At 180 steps per second the passes of 0.2, 10/45 and 0.5 seconds take 36, 40 and 90
        // frames. Half passes are whole frames too, so the samples below carry no timing error.
        const float dt = 1f / 180f;
        var o = World.CreateObject(effect);
        o.Transform.Position = new Vector3(1f, 2f, 0f);
        // One delegate reads the value that the effect drives; the other reads what must stay put,
        // with the driven axis blanked out so that its movement does not count as a change.
        Func<float> driven;
        Func<Vector3> rest;
        switch (effect)
        {
            case nameof(ArrowEffect):
                o.AddComponent<ArrowEffect>();
                driven = () => o.Transform.LocalScale.X;
                rest = () => o.Transform.LocalScale with { X = 0f };
                break;
            case nameof(ButtonEffect):
                o.AddComponent<ButtonEffect>();
                driven = () => SignedZ(o);
                rest = () => o.Transform.Position;
                break;
            case nameof(DownArrowEffect):
                o.AddComponent<DownArrowEffect>();
                driven = () => o.Transform.Position.Y;
                rest = () => o.Transform.Position with { Y = 0f };
                break;
            case nameof(LeftArrowEffect):
                o.AddComponent<LeftArrowEffect>();
                driven = () => o.Transform.Position.X;
                rest = () => o.Transform.Position with { X = 0f };
                break;
            default:
                o.AddComponent<ScaleBtnEffect>();
                driven = () => o.Transform.LocalScale.X;
                // Width and height pulse together; depth stays.
                rest = () => new Vector3(o.Transform.LocalScale.Y - o.Transform.LocalScale.X, o.Transform.LocalScale.Z, 0f);
                break;
        }

        // The first step only brings the value to its start, so the passes are counted from after
        // it.
        World.Step(dt);
        Assert.Equal(from, driven(), 4);
        var others = rest();
        var done = 0;
        foreach (var q in new[] { 0.5f, 1f, 1.5f, 2f, 3.5f, 4f, 10f })
        {
            // Frames are worked out from the total elapsed passes and the ones already run are
            // subtracted, so rounding does not build up from sample to sample.
            var frames = (int)MathF.Round(q * pass / dt);
            World.Run(frames - done, dt);
            done = frames;
            // Forth on even passes, back on odd ones.
            var n = (int)MathF.Floor(q);
            // The fraction runs backwards on an odd pass, so the way back retraces the same ease.
            // At q = 1.5, n is 1 and f is 0.5, giving the ease at 0.5; at q = 1, f is 0 and the
            // ease at 1 puts the value on its target.
            var f = q - n;
            var k = n % 2 == 0 ? Easing.Evaluate(ease, f) : Easing.Evaluate(ease, 1f - f);
            // The tolerance is one hundredth of the travel, so it suits a scale change of 0.02 as
            // well as a swing of 10 degrees.
            Assert.True(MathF.Abs(from + (to - from) * k - driven()) < 0.01f * MathF.Abs(to - from),
                $"{effect} at {q} passes: {driven()}, expected {from + (to - from) * k}");
            Assert.Equal(others, rest());
        }
    }

    [Fact]
    public void A_rocking_button_authored_at_a_lean_takes_the_short_way_to_minus_five_degrees()
    {
        var button = World.CreateObject("button");
        // An upright button starts at 5 degrees and one authored at -20 starts at -15, so the
        // start is relative to the lean while the target of -5 is fixed.
        button.Transform.Rotation = MathUtil.FromEuler(0f, 0f, -20f);
        button.AddComponent<ButtonEffect>();
        var angles = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            World.Step(Frame);
            angles.Add(SignedZ(button));
        }
        // The extremes prove the direction: the short way covers 10 degrees from -15 to -5, while
        // the long way round would bring angles far outside this range.
        Assert.InRange(angles.Min(), -15.01f, -14.9f);
        Assert.InRange(angles.Max(), -5.1f, -4.99f);
    }

    [Fact]
    public void A_blinking_light_is_on_for_half_of_every_game_second_and_freezes_while_time_is_stopped()
    {
        var light = World.CreateObject("lamp");
        World.CreateObject("blinker").AddComponent<BlinkEffect>(b => b.lightObject = light);
        World.Step(Frame);
        var seen = new List<bool>();
        // The samples fall in the middle of each half second, away from the moments when the light
        // switches.
        foreach (var t in new[] { 0.25f, 0.75f, 1.25f, 1.75f, 2.25f })
        {
            // Running up to an absolute time takes the first step into account and keeps the
            // samples from drifting.
            World.RunFor(t - World.Time.Elapsed);
            seen.Add(light.ActiveSelf);
        }
        Assert.Equal([true, false, true, false, true], seen);

        // Time stops at 2.25 seconds, in a lit half, so the light must still be on after 300
        // frames.
        World.Time.Scale = 0f;
        World.Run(300);
        Assert.True(light.ActiveSelf);
    }

    [Theory]
    // speed, direction, the object's turn about y, where it is after one game second
    [InlineData(3f, 0f, -1f, 0f, 0f, -3f, 0f, 0f)]
    [InlineData(3f, 2f, 0f, 1f, 0f, 0f, 2f, 0f)]
    [InlineData(3f, 0f, -1f, 0f, 90f, 0f, 0f, 3f)]
    [InlineData(2f, 4f, 0.5f, -0.5f, 0f, 1f, -2f, 0f)]
    public void A_scrolling_object_moves_along_its_own_axes_at_speed_times_direction(float sx, float sy, float dx, float dy, float yaw, float ex, float ey, float ez)
    {
        var o = World.CreateObject("clouds");
        o.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        // Speed and direction are multiplied axis by axis: speed (2, 4) with direction (0.5, -0.5)
        // gives (1, -2) in one second.
        o.AddComponent<ScrollScript>(s => (s.speed, s.direction) = (new Vector2(sx, sy), new Vector2(dx, dy)));
        World.RunFor(1f);
        var p = o.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), p) < 1e-3f, $"at {p}");
    }

    /// <summary>
    /// PlayOnAwake is off, so a system found playing later must have been started by something
    /// else.
    /// </summary>
    private static SceneObject ParticleObject(World world, string name) =>
        world.CreateObject(name).AddComponent(new ParticleSystem { PlayOnAwake = false }).SceneObject;

    [Fact]
    public void A_scrolling_background_cycles_its_shared_texture_offset_with_game_time_and_puts_it_back_when_switched_off()
    {
        // A step of 1/64 and a speed of 0.5 are exact in binary, which lets the offsets be
        // compared without a tolerance.
        const float dt = 1f / 64f;
        var shared = new Material(Color.White);
        shared.SetTextureOffset(Material.MainTexture, new Vector2(0.3f, 0.7f));
        var bg = World.CreateObject("background");
        bg.AddComponent(new MeshRenderer { SharedMaterial = shared });
        var otherPiece = World.CreateObject("background 2").AddComponent(new MeshRenderer { SharedMaterial = shared });
        var sparks = ParticleObject(World, "collision").GetComponent<ParticleSystem>()!;
        var dust = ParticleObject(World, "partical1").GetComponent<ParticleSystem>()!;
        var scroller = bg.AddComponent<bgScrollling>(s => s.speed = 0.5f);

        World.RunFor(0.5f, dt);
        // Half a second at speed 0.5 gives 0.25, and the authored Y of 0.7 is replaced by 0.
        // Reading it through the other renderer shows that the shared material itself is changed,
        // not a private copy.
        Assert.Equal(new Vector2(0.25f, 0f), otherPiece.DrawnMaterial.GetTextureOffset(Material.MainTexture));
        Assert.Equal("X1 :0.25", World.Log.Entries[^1].Text);
        Assert.All([sparks, dust], p => Assert.True(p.IsPlaying && p.Renderer.SortingOrder == 50));

        World.RunFor(1.5f, dt);
        // After 2 seconds in all the offset would be 1 and wraps to 0; the next step of 1/64 adds
        // 1/128.
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset(Material.MainTexture));
        World.Step(dt);
        Assert.Equal(new Vector2(1f / 128f, 0f), shared.GetTextureOffset(Material.MainTexture));

        // The material outlives the scroller and is shared, so switching off has to restore the
        // authored offset.
        scroller.Enabled = false;
        Assert.Equal(new Vector2(0.3f, 0.7f), shared.GetTextureOffset(Material.MainTexture));
    }

    [Fact]
    public void A_scrolling_background_switched_off_before_its_first_frame_keeps_the_authored_offset_and_needs_no_particles()
    {
        var shared = new Material(Color.White);
        shared.SetTextureOffset(Material.MainTexture, new Vector2(0.3f, 0.7f));
        var bg = World.CreateObject("background");
        bg.AddComponent(new MeshRenderer { SharedMaterial = shared });
        var early = bg.AddComponent<bgScrollling>(s => s.speed = 0.5f);
        // No frame has run yet, so the restore on switching off must not write an offset that was
        // never captured, such as zero.
        early.Enabled = false;
        Assert.Equal(new Vector2(0.3f, 0.7f), shared.GetTextureOffset(Material.MainTexture));

        early.Enabled = true;
        World.RunFor(0.5f);
        Assert.NotEqual(new Vector2(0.3f, 0.7f), shared.GetTextureOffset(Material.MainTexture));
        Assert.Empty(World.Log.Errors);
    }

    private UISlideIn Panel(UISlideIn.SlideType from, float smooth, Vector2 resting)
    {
        // The screen size is set before the component is added, because the panel takes its
        // starting distance from it straight away.
        World.Input.SetScreenSize(1080, 1920);
        var o = World.CreateObject("panel");
        o.AddComponent(new UiRect { AnchoredPosition = resting });
        return o.AddComponent<UISlideIn>(s => (s.slideType, s.smooth) = (from, smooth));
    }

    [Theory]
    // edge, where the panel first stands relative to its resting place on a 1080 x 1920 screen
    [InlineData(UISlideIn.SlideType.FromBottom, 0f, -1920f)]
    [InlineData(UISlideIn.SlideType.FromTop, 0f, 1920f)]
    [InlineData(UISlideIn.SlideType.FromLeft, -1080f, 0f)]
    [InlineData(UISlideIn.SlideType.FromRight, 1080f, 0f)]
    public void A_sliding_panel_starts_one_screen_beyond_its_edge_and_closes_half_the_way_each_frame_at_smooth_one_half(UISlideIn.SlideType from, float ox, float oy)
    {
        var resting = new Vector2(100f, 50f);
        var rect = Panel(from, 0.5f, resting).GetComponent<UiRect>()!;
        var away = new Vector2(ox, oy);
        // No frame has run, so adding the component alone has moved the panel: from the left it
        // stands at 100 - 1080 = -980.
        Assert.Equal(resting + away, rect.AnchoredPosition);
        foreach (var left in new[] { 0.5f, 0.25f, 0.125f })
        {
            World.Step(Frame);
            // Each frame closes half of what remains, leaving 540, 270 and then 135 of the 1080 on
            // a horizontal slide.
            Assert.Equal(resting + away * left, rect.AnchoredPosition);
        }
    }

    [Theory]
    // smooth, share of the distance still to go after one frame
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.84375f)]
    [InlineData(2f, 0f)]
    [InlineData(-1f, 1f)]
    public void A_sliding_panel_closes_a_smooth_step_of_its_clamped_factor_each_frame(float smooth, float left)
    {
        var rect = Panel(UISlideIn.SlideType.FromLeft, smooth, Vector2.Zero).GetComponent<UiRect>()!;
        World.Step(Frame);
        Assert.Equal(-1080f * left, rect.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_sliding_panel_opened_again_before_it_settles_starts_a_screen_beyond_where_it_was()
    {
        var panel = Panel(UISlideIn.SlideType.FromLeft, 0.5f, new Vector2(100f, 50f));
        var rect = panel.GetComponent<UiRect>()!;
        World.Step(Frame);
        // The first frame halves the distance of 1080, leaving the panel 540 short of its place at
        // 100.
        Assert.Equal(100f - 540f, rect.AnchoredPosition.X);

        panel.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(true);
        // Opening again offsets the panel from its current position of -440, not from its resting
        // place, so it starts at -1520. The target must not shift with it, as the last assertion
        // checks.
        Assert.Equal(100f - 540f - 1080f, rect.AnchoredPosition.X);
        // Forty halvings shrink the remaining 1620 to about a billionth, below what a float can
        // show next to 100, so exact equality holds.
        World.Run(40);
        Assert.Equal(new Vector2(100f, 50f), rect.AnchoredPosition);
    }

    [Fact]
    public void A_dragged_object_keeps_the_grabbed_point_under_the_pointer_on_the_flat_plane_and_reports_each_step()
    {
        var input = new ScriptedInput(World, 1280, 720);
        var camObj = World.CreateObject("camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = camObj.AddComponent(new Camera());
        var token = World.CreateObject("token");
        token.Transform.Position = new Vector3(1f, 0.5f, 0f);
        token.AddComponent(new BoxCollider { Size = Vector3.One });
        var drag = token.AddComponent<Drag>();
        var (downs, moves, ups) = (0, 0, 0);
        drag.ActionDownEvent += () => downs++;
        drag.ActionMoveEvent += () => moves++;
        drag.ActionUpEvent += () => ups++;
        // The cursor starts hidden so that its being visible at the end shows the drag has turned
        // it on.
        World.App.CursorVisible = false;
        World.Step(Frame);

        var onScreen = cam.WorldToScreenPoint(token.Transform.Position);
        // The grab is 8 pixels across and 6 pixels up or down from the centre. An object that
        // snapped its centre to the pointer would miss the final position by that much.
        var grab = new Vector2(onScreen.X + 8f, onScreen.Y - 6f);
        input.MouseAt(grab).MouseButton(0, true).Step();
        Assert.Equal((1, 0, 0), (downs, moves, ups));
        var shift = new Vector2(150f, 90f);
        for (var i = 1; i <= 10; i++)
        {
            // Ten equal moves, one per step, must give ten move events; the pressing and releasing
            // steps add none.
            input.MouseAt(grab + shift * (i / 10f)).Step();
        }
        input.MouseButton(0, false).Step();

        var after = cam.WorldToScreenPoint(token.Transform.Position);
        // The centre moves by exactly the pointer's shift, to one decimal of a pixel, so the
        // grabbed point has stayed under the pointer.
        Assert.Equal(onScreen.X + shift.X, after.X, 1);
        Assert.Equal(onScreen.Y + shift.Y, after.Y, 1);
        Assert.Equal(0f, token.Transform.Position.Z);
        Assert.Equal((1, 10, 1), (downs, moves, ups));
        Assert.True(World.App.CursorVisible);
    }

    private const string Menu = "menu";
    private const string Levels = "levels";

    private void AddMenuScenes(World world)
    {
        // The clip holds five seconds of silence, long enough for its playback time to be compared
        // before and after a scene load.
        var clip = new AudioClip("tune", new short[AudioClip.SampleRate * 5]);
        TestGame.AddScene(world, Menu, w =>
        {
            var music = w.CreateObject("Music");
            music.AddComponent(new AudioSource { Clip = clip, Loop = true });
            music.AddComponent<BgSoundController>();
        });
        TestGame.AddScene(world, Levels, w => w.CreateObject("board"));
    }

    [Fact]
    public void The_music_keeper_plays_on_across_scene_loads_and_a_menu_loaded_again_brings_no_second_copy()
    {
        AddMenuScenes(World);
        World.Scenes.Load(Menu);
        World.Run(2);
        var keeper = BgSoundController.Instance!;
        var source = keeper.GetComponent<AudioSource>()!;

        World.Scenes.Load(Levels);
        World.Run(30);
        Assert.True(keeper.Exists && source.IsPlaying);
        // The keeper survives because it sits in the persistent scene, which loading another scene
        // does not clear.
        Assert.Same(World.Scenes.Persistent, keeper.SceneObject.Scene);
        var playedFor = source.PlaybackTime;

        World.Scenes.Load(Menu);
        World.Run(30);
        // The menu scene builds a second keeper on loading; that one must give way to the one
        // already playing.
        Assert.Same(keeper, BgSoundController.Instance);
        Assert.Single(World.FindAll<BgSoundController>());
        // A playback time beyond the earlier reading shows that the music went on and was not
        // started afresh.
        Assert.True(source.IsPlaying && source.PlaybackTime > playedFor);
    }

    [Fact]
    public void A_music_keeper_that_has_gone_or_belongs_to_an_ended_world_does_not_make_a_new_one_remove_itself()
    {
        // The earlier game is disposed with its keeper still registered in the static instance, so
        // the next world begins with a reference left from an ended one.
        using (var earlier = new TestGame())
        {
            AddMenuScenes(earlier.World);
            earlier.World.Scenes.Load(Menu);
            earlier.World.Run(2);
        }
        AddMenuScenes(World);
        World.Scenes.Load(Menu);
        World.Run(2);
        var first = BgSoundController.Instance!;
        // The new keeper has to take over the static instance, which means the check for a copy
        // cannot rest on the reference being set.
        Assert.Same(World, first.World);
        Assert.True(first.Exists);

        // The same holds within one world: once the keeper is destroyed, the menu's next one must
        // take its place.
        first.SceneObject.World.Destroy(first.SceneObject);
        World.Run(2);
        World.Scenes.Load(Menu);
        World.Run(2);
        // Leaving the menu shows that the replacement was made persistent as well.
        World.Scenes.Load(Levels);
        World.Run(2);
        var second = Assert.Single(World.FindAll<BgSoundController>());
        Assert.Same(second, BgSoundController.Instance);
        Assert.Same(World.Scenes.Persistent, second.SceneObject.Scene);
    }

    public void Dispose() => game.Dispose();
}
