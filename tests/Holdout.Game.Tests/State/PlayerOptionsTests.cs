/*
 * Checks that player options are held to their ranges on both ways in: values read from the
 * settings by Apply, and steps taken on the options panel. Both end in the stored setting.
 */
using Holdout.Game.Screens;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Tests.State;

public sealed class PlayerOptionsTests
{
    [Theory]
    [InlineData(PlayerOptions.MasterKey, 40, 40)]
    [InlineData(PlayerOptions.MasterKey, 101, 100)]
    [InlineData(PlayerOptions.MusicKey, -5, 100)]
    [InlineData(PlayerOptions.InterfaceKey, 150, 150)]
    [InlineData(PlayerOptions.InterfaceKey, 74, 100)]
    [InlineData(PlayerOptions.InterfaceKey, int.MaxValue, 100)]
    public void A_stored_option_is_used_when_in_range_and_else_falls_back_to_its_default_with_one_line(string key, int stored, int used)
    {
        using var g = new TestGame();
        g.World.Settings.SetInt(key, stored);
        PlayerOptions.Apply(g.World, checkStored: true);

        Assert.Equal(used, PlayerOptions.Get(g.World.Settings, key));
        // The default is also written back, so a stored 101 for the master volume becomes 100 in
        // the settings themselves.
        Assert.Equal(used, g.World.Settings.GetInt(key));
        var said = g.World.Log.Entries.Count(e => e.Level == LogLevel.Info && e.Text.Contains(key, StringComparison.Ordinal));
        Assert.Equal(stored == used ? 0 : 1, said);
    }

    [Fact]
    public void The_panel_s_steps_save_and_apply_each_option_at_once_within_its_range()
    {
        using var g = new TestGame();
        var panel = OptionsPanel.Build(g.World, 50);
        g.Frames(1);
        // One step is 10, as the master volume's 0.9 shows, so twelve steps down from 100 would
        // reach -20 if the panel did not stop at 0. Rows go by index: 0 is master, 1 music, 3
        // interface size.
        for (var i = 0; i < 12; i++)
        {
            panel.StepDown(1);
        }
        panel.StepDown(0);
        panel.StepUp(3);
        panel.StepUp(3);
        panel.StepUp(3);

        Assert.Equal(0, g.World.Settings.GetInt(PlayerOptions.MusicKey));
        Assert.Equal(0f, g.World.Audio.MusicVolume);
        Assert.Equal(0.9f, g.World.Audio.MasterVolume, 3);
        Assert.Equal(1f, g.World.Audio.EffectsVolume);
        Assert.Equal(UiSystem.MaxScale, g.World.Ui.Scale);
        Assert.Equal("0 %", panel.values[1]!.Value);
    }
}
