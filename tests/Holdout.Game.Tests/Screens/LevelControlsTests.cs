/*
 * Checks that stopping and resuming a level keeps its clock, panels and rings consistent. The
 * tests play level 1 through real taps and keys where the input path matters, and call
 * GamePlayScript directly elsewhere. World.Time.Scale is the main witness: 0 while stopped, the
 * chosen speed once play goes on. The ring tests place a second ring under a fighter to see which
 * rings its death frees, and the last test follows the covered way back to the menu.
 */
using System.Numerics;
using Holdout.Game.Combat;
using Holdout.Game.Defenders;
using Holdout.Game.Scenes;
using Holdout.Game.Screens;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Tests.Screens;

public class LevelControlsTests
{
    private static GamePlayScript Script => GamePlayScript.Static!;

    /// <summary>
    /// The extra frame after the release lets the game see the key go up before the caller checks
    /// anything.
    /// </summary>
    private static void Hold(TestGame b, Key key, int frames)
    {
        b.Input.Key(key, true);
        b.Frames(frames);
        b.Input.Key(key, false);
        b.Frames(1);
    }

    public static TheoryData<string> PanelsWithoutAStory => ["pause", "shop", "ended"];

    [Theory]
    [MemberData(nameof(PanelsWithoutAStory))]
    public void Holding_O_with_no_story_panel_shown_leaves_a_stopped_level_stopped(string panel)
    {
        using var b = new TestGame(level: 1);
        var f = b.Buy(2);
        b.Run(0.5f);
        switch (panel)
        {
            case "pause":
                Script.BtnPause();
                break;
            case "shop":
                b.TapRing(0);
                Assert.True(b.Taps.Ui(b.Shop.fighterButton));
                break;
            case "ended":
                // This is the only fighter, so its death loses the level; 1.5 s is enough for the
                // clock to stop as well.
                f.GetComponent<EnemyTarget>()!.TakeDamage(10_000f);
                b.Run(1.5f);
                Assert.True(b.State.gameover);
                break;
        }
        b.Frames(3);
        // Without this check the one after the key press could pass on a level that had never
        // stopped.
        Assert.Equal(0f, b.World.Time.Scale);

        Hold(b, Key.O, 10);
        Assert.Equal(0f, b.World.Time.Scale);
        if (panel == "pause")
        {
            Assert.True(Script.popups[0]!.ActiveSelf);
        }
    }

    [Fact]
    public void O_closes_a_shown_story_panel_and_plays_on_at_the_chosen_speed()
    {
        using var b = new TestGame(level: 1);
        // Chosen before the story opens, so closing the panel must bring back 2 and not the plain
        // speed of 1.
        Script.Speed2x();
        Script.ShowStory();
        var story = Script.stories[0]!;
        Assert.True(story.ActiveSelf);
        Hold(b, Key.O, 2);
        Assert.False(story.ActiveSelf);
        Assert.Equal(2f, b.World.Time.Scale);
    }

    /// <summary>
    /// The speed is given by method name but used only to pick the button to tap.
    /// </summary>
    public static TheoryData<string, string> SpeedsAndStops => new()
    {
        { nameof(GamePlayScript.Speed1Px), "shop" },
        { nameof(GamePlayScript.Speed2x), "shop" },
        { nameof(GamePlayScript.Speed1Px), "pause" },
        { nameof(GamePlayScript.Speed2x), "pause" },
        { nameof(GamePlayScript.Speed2x), "story" },
    };

    [Theory]
    [MemberData(nameof(SpeedsAndStops))]
    public void After_the_shop_the_pause_or_the_story_the_game_runs_at_the_speed_its_buttons_show(string speed, string stop)
    {
        using var b = new TestGame(level: 1);
        b.Buy(2);
        b.Run(0.3f);
        // The button names run one ahead of the speeds: Speed2x belongs to "Speed3" and Speed1Px
        // to "Speed2".
        var button = b.World.Find("SpeedBar")!.Transform.Find(speed == nameof(GamePlayScript.Speed2x) ? "Speed3" : "Speed2")!.SceneObject;
        Assert.True(b.Taps.Ui(button));
        b.Frames(2);
        // The speed is read from the running game, not written out. It must exceed 1, since a
        // resume that always fell back to 1 would otherwise pass.
        var chosen = b.World.Time.Scale;
        Assert.True(chosen > 1f);

        switch (stop)
        {
            case "shop":
                b.TapRing(0);
                Assert.True(b.Taps.Ui(b.Shop.fighterButton));
                b.Frames(2);
                Assert.Equal(0f, b.World.Time.Scale);
                var close = b.World.Find("ShopCanvas")!.Transform.Find("Frame")!.Find("CloseButton")!.SceneObject;
                Assert.True(b.Taps.Ui(close));
                // One click shows that the tap landed on the close button itself and was counted
                // once.
                Assert.Equal(1, close.GetComponent<Button>()!.ClickCount);
                break;
            case "pause":
                Assert.True(b.Taps.Ui(b.World.Find("Speed0")));
                b.Frames(2);
                Assert.Equal(0f, b.World.Time.Scale);
                Assert.True(b.Taps.Ui(Script.popups[0]!.Transform.Find("Resume")!.SceneObject));
                break;
            case "story":
                Script.ShowStory();
                Assert.True(b.Taps.Ui(Script.stories[0]!.Transform.Find("Ok")!.SceneObject));
                break;
        }
        b.Frames(2);
        Assert.Equal(chosen, b.World.Time.Scale);
        Assert.Equal(chosen, Script.ChosenSpeed);
        // The chosen button still shows as chosen.
        Assert.Equal("Rounded", button.GetComponent<Image>()!.Sprite);
    }

    /// <summary>A second ring beside a fighter's own, so the fighter stands across both.</summary>
    private static RingBehaviour RingBeside(TestGame b, SceneObject fighter, float dx)
    {
        // The box is 2.2 wide, so with dx 1.5 it begins 0.4 from the fighter's position (1.5 -
        // 1.1) and reaches under its body. The layer, the child and the collider are set up before
        // RingBehaviour is added.
        var ring = b.World.CreateObject("ExtraRing");
        ring.Layer = Layers.Ring;
        ring.Transform.Position = fighter.Transform.Position + new Vector3(dx, 0.05f, 0);
        b.World.CreateObject("Mark", ring.Transform);
        ring.AddComponent(new BoxCollider { Size = new Vector3(2.2f, 0.3f, 2.2f), Center = new Vector3(0, 0.1f, 0) });
        return ring.AddComponent<RingBehaviour>();
    }

    [Fact]
    public void A_fighter_that_dies_across_two_rings_leaves_both_free()
    {
        using var b = new TestGame(level: 1);
        var f = b.Buy(2);
        b.Run(0.5f);
        var own = b.Rings[2];
        var beside = RingBeside(b, f, 1.5f);
        b.Run(0.5f);
        Assert.True(own.equiped && beside.equiped, "the fixture must have the fighter on both rings");

        f.GetComponent<EnemyTarget>()!.TakeDamage(10_000f);
        b.Frames(3);
        Assert.False(f.Exists);
        Assert.All([own, beside], r =>
        {
            Assert.False(r.equiped, $"{r.SceneObject.Name} is still held");
            Assert.Null(r.myPlayer);
        });
    }

    [Fact]
    public void A_fighter_whose_contact_with_another_ring_ended_still_frees_its_own_ring_when_it_dies()
    {
        using var b = new TestGame(level: 1);
        // The money must cover two fighters. The one on ring 0 survives, so the death of the other
        // does not end the level and rings can still be tapped afterwards.
        _ProgressStore.SetCurrentDollars(600);
        var f = b.Buy(2);
        b.Buy(0);
        b.Run(0.5f);
        var own = b.Rings[2];
        var beside = RingBeside(b, f, 1.5f);
        b.Run(0.5f);
        // Removing the second ring ends that contact while the fighter lives. Its own ring must
        // stay held through this and come free only at the death.
        b.World.Destroy(beside.SceneObject);
        b.Run(0.5f);
        Assert.True(own.equiped);

        f.GetComponent<EnemyTarget>()!.TakeDamage(10_000f);
        b.Frames(3);
        Assert.False(own.equiped);
        // Its ring offers the buy button again.
        b.TapRing(1);
        b.TapRing(2);
        Assert.True(b.Shop.fighterButton!.ActiveSelf);
    }

    [Fact]
    public void The_way_back_to_the_menu_keeps_the_battle_still_under_a_cover_and_shows_no_loss()
    {
        using var b = new TestGame(level: 1);
        var f = b.Buy(2);
        b.Run(0.5f);
        Script.Speed2x();
        Script.BtnPause();
        // Called straight after the pause, so the clock is already at 0 when the wait for the menu
        // begins.
        Script.BtnMenu();
        // The last fighter falls in the wait: no loss comes up, nothing moves.
        f.GetComponent<EnemyTarget>()!.TakeDamage(10_000f);
        // Compared exactly after the wait: even one frame of game time would show as a difference.
        var gameTime = b.World.Time.ElapsedExact;
        // 170 frames are about 2.8 s. In each of them a touch at the middle of the screen must
        // meet the "Loading" cover, so nothing below can be tapped. The 20 frames after the loop
        // take the wait past 3 s, when the menu must be there.
        for (var i = 0; i < 170; i++)
        {
            b.Frames(1);
            Assert.Equal("Loading", b.World.Ui.HitTest(new Vector2(640, 360))?.Object.Name);
        }
        Assert.Equal(gameTime, b.World.Time.ElapsedExact);
        Assert.False(b.State.gameover);
        Assert.False(Script.popups[1]!.ActiveSelf);
        b.Frames(20);
        Assert.Equal(GameScenes.MainMenu, b.World.Scenes.Active.Name);
    }
}
