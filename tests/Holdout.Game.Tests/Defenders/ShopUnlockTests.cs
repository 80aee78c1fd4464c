using Holdout.Game.State;

namespace Holdout.Game.Tests.Defenders;

public class ShopUnlockTests
{
    [Theory]
    [InlineData(0, 1)] // a new player: the first kind only, and that is saved
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(8, 8)]
    [InlineData(12, 8)] // a hand-edited value opens no more than there are
    public void The_shop_opens_the_kinds_the_saved_progress_has_unlocked_from_the_first(int saved, int open)
    {
        using var b = new TestGame(level: 1, weapon: saved);
        var unlocked = b.Shop.locks.Select(l => !l!.ActiveSelf).ToArray();
        Assert.Equal(8, unlocked.Length);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => i < open), unlocked);
        Assert.Equal(Math.Max(saved, 1), _ProgressStore.GetWeapon());
    }
}
