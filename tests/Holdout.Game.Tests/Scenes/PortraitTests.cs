/*
 * Opens level 1 with portrait models on and off and checks the stands that film them. Each fighter
 * and zombie kind must have a stand with a camera drawing into a texture in both cases, while the
 * Model child exists only when the option asks for it. The shop cards must show a texture either
 * way.
 */
using Holdout.Game.Autoplay;
using Holdout.Game.Scenes;
using Holdout.Game.Scenes.Kinds;
using Holdout.Platform;

namespace Holdout.Game.Tests.Scenes;

/// <summary>The shop's and the next wave's portraits, with their models or, where nothing films them, without.</summary>
public class PortraitTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_stand_keeps_its_camera_and_picture_and_holds_a_model_only_when_models_are_asked_for(bool models)
    {
        var (world, _) = HeadlessRun.Open(1, options: new GameOptions { PortraitModels = models });
        // A value taken from a tuple cannot be declared with using directly, so this second name
        // is what disposes the world.
        using var _w = world;
        foreach (var (root, count) in new[] { ("Portraits", FighterKinds.All.Count), ("ZombiePortraits", ZombieKinds.All.Count) })
        {
            // PortraitLight shares the prefix but is no stand; counting it would give one more
            // than there are kinds.
            var stands = world.Find(root)!.Transform.Children.Where(c => c.SceneObject.Name.StartsWith("Portrait", StringComparison.Ordinal)
                && c.SceneObject.Name != "PortraitLight").ToList();
            Assert.Equal(count, stands.Count);
            foreach (var stand in stands)
            {
                var cam = stand.Find("Camera")!.SceneObject.GetComponent<Camera>()!;
                Assert.NotNull(cam.TargetTexture);
                Assert.Equal(models, stand.Find("Model") is not null);
            }
        }
        foreach (var kind in FighterKinds.All)
        {
            var card = ShopPanel.KindButton(world, kind.Index)!.Transform;
            Assert.NotNull(card.Find("Portrait")!.SceneObject.GetComponent<RawImage>()!.Texture);
        }
    }
}
