/*
 * Plays levels in a headless world and checks the rules of buying, selecting, moving, upgrading,
 * throwing, dying, pausing and losing. Each test opens its own TestGame and usually acts through
 * taps on rings and buttons, then advances by game seconds with Run or by single steps with
 * Frames, and reads the resulting state. Dollars and the level number live in _ProgressStore, so
 * tests that need more money set it after opening the game and before buying. Some tests switch
 * components off or place zombies by hand to isolate one rule from the running wave.
 */
using System.Numerics;
using Holdout.Game.Combat;
using Holdout.Game.Content;
using Holdout.Game.Defenders;
using Holdout.Game.State;
using Holdout.Platform;
using Holdout.Game.Scenes;

namespace Holdout.Game.Tests.Battle;

public class BattleTests
{
    [Fact]
    public void Nothing_spawns_before_the_first_purchase_and_the_first_wave_starts_in_the_frame_of_the_purchase()
    {
        using var b = new TestGame(level: 1);
        b.Run(12f);
        Assert.Empty(b.World.FindAllWithTag("Enemy"));
        Assert.Equal(500, b.Dollars);

        b.TapRing(3);
        Assert.True(b.Taps.Ui(b.Shop.fighterButton));
        // The open shop freezes game time, so the purchase below must be driven by input steps
        // rather than by waiting game seconds.
        Assert.Equal(0f, b.World.Time.Scale);
        // Press and release are stepped by hand so that the assertions run straight after the
        // release frame, with no further frame in which a late spawn could hide.
        b.Input.MouseAt(b.World.Ui.LayOut().First(n => n.Object == b.KindButton(0)).Rect.Center).MouseButton(0, true).Step();
        b.Input.MouseButton(0, false).Step();
        // The purchase lands on the release; the spawner sees it in the same frame.
        Assert.True(b.State.isPlayerMade);
        Assert.Single(b.World.FindAllWithTag("Enemy"));
        // The fighter costs 300 of the starting 500.
        Assert.Equal(200, b.Dollars);
        Assert.Equal(1f, b.World.Time.Scale);
    }

    [Fact]
    public void A_kill_pays_its_bounty_into_the_dollars_and_the_hud_shows_them()
    {
        using var b = new TestGame(level: 1);
        b.Buy(3);
        // The purchase left 200 dollars, so a single bounty of 50 or more reaches the 250 checked
        // below. The check is a lower bound because the purchase also started the wave, whose
        // zombies may die and pay too.
        var z = b.Zombie(EnemyKind.Girl, b.Rings[3].Transform.Position + new Vector3(0, 0, 8));
        b.Run(6f);
        Assert.False(z.Exists);
        Assert.True(b.Dollars >= 250);
        Assert.Equal(b.Dollars + " $", b.Shop.currentDollarsText!.Value);
    }

    [Fact]
    public void The_buy_button_and_the_two_tap_rule_follow_the_rings()
    {
        using var b = new TestGame(level: 1);
        var tutorial = b.World.Find("RingTutorial")!;
        b.TapRing(0);
        // The first ring tap of the level takes the ring tutorial away for good.
        Assert.False(tutorial.ActiveSelf);
        Assert.True(b.Shop.fighterButton!.ActiveSelf);
        // Selection is shown by one tagged marker that is reparented to the tapped ring, so its
        // parent tells which ring is selected.
        Assert.Same(b.Rings[0].SceneObject, b.World.FindWithTag("SelectedRing")!.Transform.Parent!.SceneObject);
        b.TapRing(0);
        // A second tap on a free ring with no fighter on the field: marked, buy button still offered.
        Assert.Equal("Target", b.Rings[0].Transform.GetChild(0).SceneObject.Tag);
        Assert.True(b.Shop.fighterButton.ActiveSelf);

        // With a fighter on the field, the second tap on free ring 4 becomes a move order: its
        // first child is tagged Target and the buy button goes. Tapping ring 1 then removes that
        // tag and offers the button again.
        b.Buy(2);
        b.TapRing(4);
        b.TapRing(4);
        Assert.False(b.Shop.fighterButton.ActiveSelf);
        Assert.Equal("Target", b.Rings[4].Transform.GetChild(0).SceneObject.Tag);
        b.TapRing(1);
        Assert.Equal("Untagged", b.Rings[4].Transform.GetChild(0).SceneObject.Tag);
        Assert.True(b.Shop.fighterButton.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_button_never_reaches_the_ring_under_it()
    {
        using var b = new TestGame(level: 1);
        b.TapRing(2);
        // Had the button tap fallen through, ring 2 would have counted a second tap, or the marker
        // would have moved to another ring.
        var white = b.World.FindWithTag("SelectedRing")!;
        Assert.True(b.Taps.Ui(b.Shop.fighterButton));
        Assert.Same(b.Rings[2].SceneObject, white.Transform.Parent!.SceneObject);
        Assert.Equal(1, b.Rings[2].count);
    }

    [Fact]
    public void A_move_order_walks_the_fighter_to_another_ring_where_it_fires_again()
    {
        using var b = new TestGame(level: 1);
        var f = b.Buy(2);
        b.Run(0.5f);
        Assert.True(b.Rings[2].equiped);
        // The first tap selects the ring and the second orders the move. The short run afterwards
        // catches the fighter still under way, when it plays Run and its AILookUpdated is off.
        b.TapRing(5);
        b.TapRing(5);
        b.Run(0.3f);
        Assert.True(f.GetComponent<AnimationController>()!.IsInState("Run"));
        Assert.False(f.GetComponent<AILookUpdated>()!.Enabled);
        b.Run(8f);
        // Arrival is judged within 0.6 units, since the agent need not stop exactly on the ring's
        // centre.
        Assert.True(Vector3.Distance(f.Position, b.Rings[5].Transform.Position) < 0.6f, $"stopped at {f.Position}");
        Assert.True(b.Rings[5].equiped);
        Assert.False(b.Rings[2].equiped);
        Assert.True(f.GetComponent<AILookUpdated>()!.Enabled);
        Assert.Equal("Untagged", b.Rings[5].Transform.GetChild(0).SceneObject.Tag);

        // A zombie eight units ahead of the new ring shows that the fighter really shoots there,
        // beyond its component being enabled again.
        var z = b.Zombie(EnemyKind.Girl, b.Rings[5].Transform.Position + new Vector3(0, 0, 8));
        b.Run(6f);
        Assert.False(z.Exists);
    }

    [Fact]
    public void An_upgrade_doubles_the_fire_rate_and_costs_its_price()
    {
        using var b = new TestGame(level: 1);
        var f = b.Buy(2);
        var weapon = f.GetComponent<FireHandler>()!;
        var upgrades = f.GetComponent<PlayerUpgradion>()!;
        // Read before the upgrade, because the doubled value is compared with it afterwards.
        var rate = weapon.fireRate;
        b.Run(0.5f);
        // The purchase's own tap on the ring was a first tap: another ring, then its ring, selects it.
        b.TapRing(0);
        b.TapRing(2);
        var before = b.Dollars;
        Assert.True(b.Taps.Ui(upgrades.upgradeButton));
        Assert.Equal(rate * 2, weapon.fireRate);
        Assert.Equal(before - upgrades.firstUpgrade, b.Dollars);
        // The invariant culture keeps the expected text independent of the decimal separator on
        // the machine running the test.
        Assert.Equal((rate * 2).ToString(System.Globalization.CultureInfo.InvariantCulture), upgrades.firerateText!.Value);
    }

    [Fact]
    public void A_supply_box_gives_two_grenades_and_a_thrown_grenade_kills_the_zombies_in_its_radius()
    {
        using var b = new TestGame(level: 1);
        var f = b.Buy(2);
        b.Run(0.5f);
        // Placed right at the fighter's ring, the box is picked up within the half second that
        // follows.
        var box = b.World.Instantiate(Holdout.Game.Scenes.Templates.EffectTemplates.SupplyBox, b.Rings[2].Transform.Position + new Vector3(0, 0.32f, 0), Quaternion.Identity);
        b.Run(0.5f);
        Assert.False(box.Exists);
        var weapon = f.GetComponent<FireHandler>()!;
        Assert.Equal(2f, weapon.gernadeCount);
        // The panel takes its button and count from the weapon during frame updates, so it gets
        // two frames to catch up before being read.
        b.Frames(2);
        var panel = f.GetComponent<PlayerUpgradion>()!;
        Assert.True(panel.gernade!.ActiveSelf);
        Assert.Equal("2", panel.gernadeText!.Value);

        var at = b.Rings[2].Transform.Position + new Vector3(0, 0, 9);
        // One zombie stands on the target point and one 1.5 units beside it, so a hit on the
        // centre alone would not pass.
        var near = new[] { b.Zombie(EnemyKind.Tanker, at), b.Zombie(EnemyKind.Boy, at + new Vector3(1.5f, 0, 0)) };
        // Stops the fighter from aiming and firing by itself, so that the grenade has to do the
        // killing.
        f.GetComponent<AILookUpdated>()!.Enabled = false;
        // Ring 2 was last tapped for the purchase; going through ring 0 makes the next tap a first
        // tap, which selects the fighter.
        b.TapRing(0);
        b.TapRing(2);
        Assert.True(b.Taps.Ui(panel.gernade));
        Assert.True(weapon.isActive);
        Assert.True(b.Taps.World(at));
        // The count drops with the tap itself, while the label follows a frame later and the blast
        // needs part of the three seconds below.
        Assert.Equal(1f, weapon.gernadeCount);
        b.Frames(1);
        Assert.Equal("1", panel.gernadeText.Value);
        b.Run(3f);
        Assert.All(near, z => Assert.False(z.Exists));
    }

    [Fact]
    public void A_zombie_killed_twice_in_one_frame_pays_its_bounty_once()
    {
        using var b = new TestGame(level: 1);
        b.Buy(2);
        // A known count makes the decrement visible: one counted death gives 4, two would give 3.
        b.State.TotalZombiesInWave = 5;
        var z = b.Zombie(EnemyKind.Dog, new Vector3(0, 0, 20));
        b.Frames(1);
        var dollars = b.Dollars;
        var t = z.GetComponent<Target>()!;
        // No frame runs between the two hits, so the target still has to recognise that it is
        // already dead. A dog pays 150; paying twice would add 300.
        t.TakeDamage(1000f);
        t.TakeDamage(1000f);
        Assert.Equal(dollars + 150, b.Dollars);
        Assert.Equal(4, b.State.TotalZombiesInWave);
    }

    [Fact]
    public void A_fighter_killed_after_zombies_attacked_it_frees_its_ring_which_offers_the_buy_button_again()
    {
        using var b = new TestGame(level: 1);
        // Two fighters at 300 each need more than the 500 dollars a level starts with.
        _ProgressStore.SetCurrentDollars(600);
        var f = b.Buy(2);
        var other = b.Buy(0);
        // With both fighters holding fire, the boss survives long enough to reach and kill the one
        // on ring 2.
        foreach (var fighter in new[] { f, other })
        {
            fighter.GetComponent<AILookUpdated>()!.Enabled = false;
        }
        b.Zombie(EnemyKind.Boss, b.Rings[2].Transform.Position + new Vector3(0, 0, 5));
        // Waits at most 40 times half a second, that is 20 game seconds, and stops as soon as the
        // fighter is gone.
        for (var i = 0; i < 40 && f.Exists; i++)
        {
            b.Run(0.5f);
        }
        Assert.False(f.Exists);
        // The second fighter must survive, because losing the last one would end the level and
        // with it the offer to buy.
        Assert.True(other.Exists);
        Assert.False(b.Rings[2].equiped);
        Assert.Equal(1, b.State.CountFighters);
        b.TapRing(1);
        b.TapRing(2);
        Assert.True(b.Shop.fighterButton!.ActiveSelf);
    }

    [Fact]
    public void The_last_fighter_killed_loses_the_level_one_second_later()
    {
        using var b = new TestGame(level: 1);
        var f = b.Buy(2);
        b.Run(0.5f);
        // Far more damage than any health it could have left, so the death happens at a known
        // moment and the delay can be timed from it.
        f.GetComponent<EnemyTarget>()!.TakeDamage(10_000f);
        b.Frames(2);
        var cover = b.World.Find("ZeroAlphaImage");
        Assert.NotNull(cover);
        // The cover is already there while the loss is still pending; gameover follows after a
        // second, and the freeze of game time shortly after that.
        Assert.False(b.State.gameover);
        b.Run(1.05f);
        Assert.True(b.State.gameover);
        Assert.True(b.World.Find("LevelFailed")!.ActiveSelf);
        b.Run(0.2f);
        Assert.Equal(0f, b.World.Time.Scale);
    }

    [Fact]
    public void A_hand_edited_level_number_out_of_range_plays_the_nearest_level()
    {
        using var game = new TestGame();
        var world = game.World;
        // Writes the stored key directly, as an edited settings file would. Level 37 is above the
        // range, so the scene must show Level10.
        world.Settings.SetInt(_ProgressStore.CurrentLevelKey, 37);
        world.Scenes.Load(GameScenes.NightGamePlay);
        world.Run(3);
        Assert.True(world.Find("Level10")?.ActiveSelf);
    }

    [Fact]
    public void One_pistol_left_alone_on_a_corner_ring_loses_level_one()
    {
        using var b = new TestGame(level: 1);
        // Favours rings far to the side and low in Z: at X -6, Z 2 the score is 4, which beats X
        // 1, Z -2 with 3. The sort is stable, so a tie goes to the lower index.
        var corner = b.Rings.Select((r, i) => (r, i)).OrderByDescending(p => MathF.Abs(p.r.Transform.Position.X) - p.r.Transform.Position.Z).First().i;
        b.Buy(corner);
        // At most 400 half seconds, or 200 game seconds; a level still undecided by then fails the
        // assertion, whose message describes where it stood.
        for (var i = 0; i < 400 && !b.State.gameover && !b.State.win; i++)
        {
            b.Run(0.5f);
        }
        Assert.True(b.State.gameover, $"wave {b.State.CurrentWaveNumber}, win {b.State.win}, t {b.World.Time.Elapsed}, fighters {b.State.CountFighters}, hp {b.World.FindWithTag("Player")?.GetComponent<EnemyTarget>()?.health}, corner {corner}");
        Assert.False(b.State.win);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void The_flame_burns_with_its_own_weapon_damage_per_sixtieth_of_a_game_second_whatever_the_frame_rate(float frame)
    {
        using var b = new TestGame(level: 1, weapon: 8);
        _ProgressStore.SetCurrentDollars(10_000);
        var flamer = b.Buy(2, kind: 6);
        // A sniper bought later holds the class-wide weapon; it must not lend the flame its damage.
        b.Buy(4, kind: 7).GetComponent<AILookUpdated>()!.Enabled = false;
        Assert.NotSame(flamer.GetComponent<FireHandler>(), FireHandler.Static);
        var weapon = flamer.GetComponent<FireHandler>()!;
        // Set 3.5 units along the flamer's own forward direction, which puts it in the flame
        // without depending on how the ring is turned.
        var zombie = b.Zombie(EnemyKind.Boss, flamer.Position + flamer.Transform.Forward * 3.5f);
        var target = zombie.GetComponent<Target>()!;
        // Enough health to outlast the whole measurement, and with its NavAgent off the zombie
        // keeps its distance, so the damage rate stays steady.
        target.health = 1e6f;
        zombie.GetComponent<NavAgent>()!.Enabled = false;
        // Lets the flame get going before measuring; the frame length under test is set after
        // this, so the start is the same in all three cases.
        b.Run(3f);
        Assert.True(weapon.flame!.ActiveSelf, "the flame is not burning");

        b.Input.FrameSeconds = frame;
        var before = target.health;
        // Run stops on a whole frame and may pass two seconds slightly, so the damage is compared
        // with the time that really elapsed.
        var t0 = b.World.Time.ElapsedExact;
        b.Run(2f);
        var seconds = b.World.Time.ElapsedExact - t0;
        // A damage of 1 over 2 seconds gives 1 × 60 × 2 = 120, accepted from 116.4 to 123.6. The
        // margin covers a tick more or less at the ends: at 30 frames a second, one frame is about
        // 1.7 percent of the span.
        var expected = weapon.damage * 60f * seconds;
        Assert.InRange(before - target.health, expected * 0.97, expected * 1.03);
    }

    [Fact]
    public void Pause_stops_the_level_a_speed_pressed_while_paused_applies_at_once_without_closing_the_panel_and_resume_keeps_it()
    {
        using var b = new TestGame(level: 1);
        var pause = b.World.Find("Speed0")!;
        var panel = b.World.Find("PanelCanvas")!.Transform.Find("PausePanel")!.SceneObject;
        Assert.True(b.Taps.Ui(pause));
        Assert.Equal(0f, b.World.Time.Scale);
        Assert.True(panel.ActiveSelf);
        Assert.True(b.World.Audio.Paused);
        Assert.Equal("Play", pause.GetComponent<Image>()!.Sprite);

        // Choosing a speed restarts game time at once, yet the panel stays until Resume, which
        // must keep the 2 and not fall back to 1.
        Assert.True(b.Taps.Ui(b.World.Find("Speed3")));
        Assert.Equal(2f, b.World.Time.Scale);
        Assert.True(panel.ActiveSelf);
        // The filled sprite marks the chosen speed and the outlined ones the other two.
        Assert.Equal(["RoundedOutline", "RoundedOutline", "Rounded"], new[] { 1, 2, 3 }.Select(i => b.World.Find($"Speed{i}")!.GetComponent<Image>()!.Sprite));

        Assert.True(b.Taps.Ui(panel.Transform.Find("Resume")!.SceneObject));
        Assert.Equal(2f, b.World.Time.Scale);
        Assert.False(panel.ActiveSelf);
        Assert.False(b.World.Audio.Paused);
        Assert.Equal("Pause", pause.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void The_story_shows_the_level_s_own_text_and_ok_closes_it_at_the_chosen_speed()
    {
        using var b = new TestGame(level: 1);
        Assert.True(b.Taps.Ui(b.World.Find("StoryButton")));
        var story = b.World.Find("Story1")!;
        Assert.Contains("Maple Street", story.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Value, StringComparison.Ordinal);
        // Pressed while the story is open, so closing it must leave game time at 1.5 rather than
        // at normal speed.
        b.World.Find("Speed2")!.GetComponent<Button>()!.Click();
        Assert.True(b.Taps.Ui(story.Transform.Find("Ok")!.SceneObject));
        Assert.False(story.ActiveSelf);
        Assert.Equal(1.5f, b.World.Time.Scale);
        Assert.True(b.World.Find("Level1")!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 12f)]
    [InlineData(2, 9f)]
    [InlineData(7, 21f)]
    public void The_orange_marker_takes_the_size_of_the_fighter_it_stands_under_flat_on_the_ground(int kind, float size)
    {
        using var b = new TestGame(level: 1, weapon: 8);
        _ProgressStore.SetCurrentDollars(10_000);
        var f = b.Buy(2, kind);
        b.Run(0.5f);
        var marker = b.World.Find("OrangeRing")!;
        // Being a child of the fighter, the marker has its size and height checked in local units;
        // a Y scale of zero makes it flat.
        Assert.Same(f.Transform, marker.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(size, 0f, size), marker.Transform.LocalScale);
        Assert.Equal(0.2f, marker.Transform.LocalPosition.Y, 4);
    }
}
