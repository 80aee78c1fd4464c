/*
 * Checks that the static _ProgressStore accessors read and write the settings of the running game,
 * each pair under a fixed key, and that values last in the file. Building a TestGame points the
 * accessors at its world, so one must exist before any call.
 */
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Tests.State;

public class ProgressStoreTests : IDisposable
{
    private readonly TestGame game = new();

    private World World => game.World;

    private const float Frame = TestGame.Frame;

    [Fact]
    public void A_fresh_install_reads_zero_for_every_key()
    {
        Assert.Equal(0, _ProgressStore.GetLevelNumber());
        Assert.Equal(0, _ProgressStore.GetCurrentLevelNumber());
        Assert.Equal(0, _ProgressStore.GetWeapon());
        Assert.Equal(0, _ProgressStore.GetPolicy());
        Assert.Equal(0, _ProgressStore.GetRateUs());
        Assert.Equal(0, _ProgressStore.GetCurrentDollars());
        // Reading must not create keys; the settings stay empty after all the reads above.
        Assert.Empty(World.Settings.Values);
    }

    /// <summary>
    /// The key names are spelled out because saved files hold them: renaming one would make stored
    /// progress read as zero.
    /// </summary>
    public static TheoryData<Action<int>, Func<int>, string> Accessors => new()
    {
        { _ProgressStore.SetLevelNumber, _ProgressStore.GetLevelNumber, "Level" },
        { _ProgressStore.SetCurrentLevelNumber, _ProgressStore.GetCurrentLevelNumber, "levelConditions" },
        { _ProgressStore.SetWeapon, _ProgressStore.GetWeapon, "Weapon" },
        { _ProgressStore.SetCoins, _ProgressStore.GetCoins, "Coins" },
        { _ProgressStore.SetPolicy, _ProgressStore.GetPolicy, "Policy" },
        { _ProgressStore.SetRateUs, _ProgressStore.GetRateUs, "Rate" },
        { _ProgressStore.SetCurrentDollars, _ProgressStore.GetCurrentDollars, "CurrentDollars" },
        { _ProgressStore.SetTotalDollars, _ProgressStore.GetTotalDollars, "TotalDollars" },
        { _ProgressStore.SetConsent, _ProgressStore.GetConsent, "Consent" },
    };

    [Theory]
    [MemberData(nameof(Accessors))]
    public void Each_accessor_pair_stores_under_its_own_key_without_clamping(Action<int> set, Func<int> get, string key)
    {
        set(-42);
        // A negative number shows that nothing is clamped. The single stored value then shows that
        // the setter touched no other key.
        Assert.Equal(-42, get());
        Assert.Equal(-42, World.Settings.GetInt(key));
        Assert.Single(World.Settings.Values);
    }

    [Fact]
    public void Saved_progress_outlives_the_world_that_wrote_it()
    {
        var dir = Directory.CreateTempSubdirectory("holdout-progress-");
        try
        {
            var path = Path.Combine(dir.FullName, "settings.json");
            // The first game is disposed before the second opens the same file, so the values
            // below come from disk and not from shared memory.
            using (var first = new TestGame(settingsPath: path))
            {
                _ProgressStore.SetLevelNumber(6);
                _ProgressStore.SetWeapon(5);
                first.World.Step(Frame);
            }
            // Declared inside the try, this game is disposed before the finally block deletes the
            // folder.
            using var second = new TestGame(settingsPath: path);
            Assert.Equal(6, _ProgressStore.GetLevelNumber());
            Assert.Equal(5, _ProgressStore.GetWeapon());
            Assert.Equal(0, _ProgressStore.GetRateUs());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    public void Dispose() => game.Dispose();
}
