using System.Numerics;
using Holdout.Game.Combat;
using Holdout.Game.Content;
using Holdout.Game.Scenes.Kinds;

namespace Holdout.Game.Tests.Combat;

public class WeaponTests
{
    [Fact]
    public void A_fighter_empties_its_magazine_reloads_for_its_reload_time_and_fires_again()
    {
        using var b = new TestGame(level: 1);
        var pistol = FighterKinds.All[0];
        var f = b.Buy(3);
        var gun = f.GetComponent<FireHandler>()!;
        f.GetComponent<EnemyTarget>()!.health = 1e6f;
        // A zombie that never falls keeps the fighter shooting.
        var z = b.Zombie(EnemyKind.Tanker, b.Rings[3].Transform.Position + new Vector3(0, 0, 8));
        z.GetComponent<Target>()!.health = 1e9f;
        Assert.InRange(gun.BulletsLeft, pistol.Magazine - 1, pistol.Magazine);

        // One shot after another until the magazine is empty: one bullet a shot.
        var seen = new List<int> { gun.BulletsLeft };
        for (var i = 0; i < 60 * 30 && !gun.IsReloading; i++)
        {
            b.Frames(1);
            if (gun.BulletsLeft != seen[^1])
            {
                seen.Add(gun.BulletsLeft);
            }
        }
        Assert.True(gun.IsReloading, $"the fighter never ran dry: {string.Join(",", seen)}");
        Assert.Equal(Enumerable.Range(0, seen[0] + 1).Reverse(), seen);

        // No shot while reloading; full again after the half-second draw and the kind's reload wait.
        var reloadStart = b.World.Time.Elapsed;
        b.Run(0.5f + pistol.ReloadWait - 0.1f);
        Assert.True(gun.IsReloading);
        Assert.Equal(0, gun.BulletsLeft);
        for (var i = 0; i < 60 && gun.IsReloading; i++)
        {
            b.Frames(1);
        }
        Assert.False(gun.IsReloading);
        Assert.Equal(pistol.Magazine, gun.BulletsLeft);
        Assert.InRange(b.World.Time.Elapsed - reloadStart, 0.5f + pistol.ReloadWait - 0.05f, 0.5f + pistol.ReloadWait + 0.05f);

        // And it fires again.
        b.Run(2f);
        Assert.InRange(gun.BulletsLeft, 0, pistol.Magazine - 2);
    }
}
