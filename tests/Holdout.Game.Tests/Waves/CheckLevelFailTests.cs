/*
 * Tests the loss rule on a small hand-built level: with a purchase made and no object tagged
 * Player left, the cover comes up and the shared GameManager's gameover flag follows. Level has to
 * run first, since it makes the watcher and the cover the assertions read. Fighter then stands in
 * for a purchase by setting isPlayerMade.
 */
using Holdout.Game.Screens;
using Holdout.Game.State;
using Holdout.Game.Waves;
using Holdout.Platform;

namespace Holdout.Game.Tests.Waves;

public class CheckLevelFailTests : IDisposable
{
    private readonly TestGame game = new();

    private World World => game.World;

    private const float Frame = TestGame.Frame;

    private SceneObject cover = null!;

    private void Level()
    {
        TestGame.AddScene(World, "level", w =>
        {
            w.CreateObject("reset").AddComponent<ResetVariables>();
            cover = w.CreateObject("ZeroAlphaImage");
            cover.SetActive(false);
            w.CreateObject("GamePlay").AddComponent<GamePlayScript>(g => g.ZeroAlphaImage = cover);
            w.CreateObject("watch").AddComponent<CheckLevelFail>();
        });
        World.Scenes.Load("level");
        World.Run(2);
    }

    private SceneObject Fighter()
    {
        var f = World.CreateObject("PistolPolice(Clone)");
        f.Tag = "Player";
        GameManager.Instance.isPlayerMade = true;
        return f;
    }

    [Fact]
    public void Before_the_first_purchase_an_empty_field_never_loses()
    {
        Level();
        World.RunFor(30f);
        Assert.False(cover.ActiveSelf);
        Assert.False(GameManager.Instance.gameover);
    }

    [Fact]
    public void The_death_of_the_only_fighter_covers_at_once_and_loses_one_second_later_even_if_another_is_bought_meanwhile()
    {
        Level();
        var f = Fighter();
        World.RunFor(2f);
        // The tag comes off before the object is destroyed, so a search by tag no longer finds the
        // fighter from this point on.
        f.Tag = "Untagged";
        World.Destroy(f);
        World.Step(Frame);
        World.Step(Frame);
        Assert.True(cover.ActiveSelf);
        Assert.False(GameManager.Instance.gameover);
        Fighter();
        // Two frames and 0.9 s make about 0.93 s since the death, still under one second; 0.15 s
        // more makes about 1.08 s.
        World.RunFor(0.9f);
        Assert.False(GameManager.Instance.gameover);
        World.RunFor(0.15f);
        Assert.True(GameManager.Instance.gameover);
        Assert.Equal(1, World.App.VibrationCount);
    }

    public void Dispose() => game.Dispose();
}
