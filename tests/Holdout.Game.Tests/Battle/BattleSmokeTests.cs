/*
 * Runs level one from scene loading through a purchase and forty seconds of waves, as a broad
 * check that nothing logs an error and money comes in. It calls the ring and shop methods
 * directly, so screen taps play no part here.
 */
using Holdout.Game.Defenders;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Tests.Battle;

public class BattleSmokeTests : GameTest
{
    [Fact]
    public void A_bought_fighter_on_level_one_meets_the_first_wave()
    {
        GameScenes.Register(World);
        _ProgressStore.SetCurrentLevelNumber(1);
        World.Scenes.Load(GameScenes.DayGamePlay);
        // Taps wait for the fade-in to let go of the screen.
        World.RunFor(1.5f);
        var rings = World.FindAll<RingBehaviour>();
        Assert.Equal(7, rings.Count);
        rings[2].MouseDown();
        AddFighter.Static!.Add();
        AddFighter.Static.MakeFighter(0);
        World.RunFor(2f);
        Assert.Equal(1, GameManager.Instance.CountFighters);
        Assert.NotNull(World.FindWithTag("Player"));
        Assert.True(rings[2].equiped);
        // A snapshot of enemy positions, dollars and fighters every five seconds, used as the
        // failure message of the last assertion.
        var zombies = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            World.RunFor(5f);
            zombies.Add(string.Join(" ", World.FindAllWithTag("Enemy").Select(z => $"({z.Position.X:0.0},{z.Position.Z:0.0})")) + $" ${_ProgressStore.GetCurrentDollars()} f{GameManager.Instance.CountFighters}");
        }
        var log = string.Join("\n", World.Log.Errors);
        Assert.True(World.Log.Errors.Count() == 0, log);
        // Buying kind 0 takes 500 dollars down to 200, so a higher total means bounties were paid.
        Assert.True(_ProgressStore.GetCurrentDollars() > 200, string.Join("\n", zombies));
    }
}
