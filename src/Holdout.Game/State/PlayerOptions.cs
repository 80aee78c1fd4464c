using System.Globalization;
using Holdout.Platform;

namespace Holdout.Game.State;

/// <summary>
/// The player's options, kept in the settings store beside the progress keys: three volumes and the
/// interface size in percent. Each is applied at once; a value out of its range (a damaged file) falls
/// back to its default, with one line in the log.
/// </summary>
public static class PlayerOptions
{
    public const string MasterKey = "MasterVolume";
    public const string MusicKey = "MusicVolume";
    public const string EffectsKey = "EffectsVolume";
    public const string InterfaceKey = "InterfaceScale";

    /// <summary>Each option: its key, its range and default in percent, and the step of its buttons.</summary>
    public static readonly (string Key, string Title, int Min, int Max, int Default, int Step)[] Percentages =
    [
        (MasterKey, "Volume", 0, 100, 100, 10),
        (MusicKey, "Music", 0, 100, 100, 10),
        (EffectsKey, "Effects", 0, 100, 100, 10),
        (InterfaceKey, "Interface size", 75, 150, 100, 25),
    ];

    /// <summary>The option's value in percent, its default when it was never set or is out of range.</summary>
    public static int Get(SettingsStore settings, string key)
    {
        var (_, _, min, max, fallback, _) = Percentages.First(p => p.Key == key);
        if (!settings.HasKey(key))
        {
            return fallback;
        }
        var v = settings.GetInt(key);
        return v >= min && v <= max ? v : fallback;
    }

    /// <summary>Sets an option within its range and applies it.</summary>
    public static int Set(World world, string key, int percent)
    {
        var (_, _, min, max, _, _) = Percentages.First(p => p.Key == key);
        var v = Math.Clamp(percent, min, max);
        world.Settings.SetInt(key, v);
        Apply(world);
        return v;
    }

    /// <summary>Puts every option into effect; damaged values are said once and replaced by their defaults.</summary>
    public static void Apply(World world, bool checkStored = false)
    {
        var settings = world.Settings;
        if (checkStored)
        {
            foreach (var (key, _, min, max, fallback, _) in Percentages)
            {
                if (settings.HasKey(key) && settings.GetInt(key) is var v && (v < min || v > max))
                {
                    world.Log.Info(string.Create(CultureInfo.InvariantCulture, $"The option {key} was {v}, outside {min} to {max}: it is back at {fallback}."));
                    settings.SetInt(key, fallback);
                }
            }
        }
        world.Audio.MasterVolume = Get(settings, MasterKey) / 100f;
        world.Audio.MusicVolume = Get(settings, MusicKey) / 100f;
        world.Audio.EffectsVolume = Get(settings, EffectsKey) / 100f;
        world.Ui.Scale = Get(settings, InterfaceKey) / 100f;
    }
}
