using System.Numerics;
using Holdout.Game.Content;
using Holdout.Game.Scenes;
using Holdout.Platform;

namespace Holdout.Game.Tests.Scenes;

public class LevelLayoutTests : IDisposable
{
    private readonly TestGame game = new();

    private World World => game.World;

    private const float Frame = TestGame.Frame;

    [Fact]
    public void Every_level_layout_builds_switched_off_and_once_on_its_rings_take_taps_from_above()
    {
        var (levels, errors) = ContentCheck.CheckAll();
        Assert.Empty(errors);
        var holder = World.CreateObject("LPlay");
        var layouts = levels.Select(l => LevelLayoutBuilder.Build(World, l, holder.Transform)).ToList();
        Assert.All(layouts, l => Assert.False(l.Root.ActiveSelf));

        foreach (var (layout, level) in layouts.Zip(levels))
        {
            layout.Root.SetActive(true);
            World.Step(Frame);
            Assert.Equal(level.Rings.Count, layout.Rings.Count);
            foreach (var ring in layout.Rings)
            {
                Assert.Equal("Mark", ring.Transform.GetChild(0).SceneObject.Name);
                var top = ring.Transform.Position + new Vector3(0, 20, 0);
                Assert.True(World.Physics.Raycast(top, -Vector3.UnitY, out var hit, 50f, Layers.Mask(Layers.Ring)));
                Assert.Same(ring, hit.SceneObject);
            }
            Assert.True(World.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var g, 50f, Layers.Mask(Layers.Ground)));
            Assert.Equal(0f, g.Point.Y, 3);
            layout.Root.SetActive(false);
        }
    }

    public void Dispose() => game.Dispose();
}
