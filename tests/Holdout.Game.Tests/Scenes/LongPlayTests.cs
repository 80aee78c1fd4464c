using System.Numerics;
using Holdout.Game.Autoplay;

namespace Holdout.Game.Tests.Scenes;

public class LongPlayTests
{
    /// <summary>How far a live object may reach past a fresh build of its template: limbs swing, bodies fall flat.</summary>
    private const float Slack = 1.5f;

    [Fact]
    public void Through_a_whole_level_no_object_outgrows_its_template_and_nothing_fails()
    {
        // What each template builds when new, in a world of its own.
        var fresh = new Dictionary<string, Vector3>(StringComparer.Ordinal);
        using (var game = new TestGame())
        {
            var side = game.World;
            foreach (var t in TemplateShape.Registered(side))
            {
                var o = side.Instantiate(t);
                var (min, max) = TemplateShape.MeshBox(o);
                fresh[o.Name] = max - min;
                side.Destroy(o);
            }
        }

        var checks = 0;
        var worst = (Name: "", Ratio: 0f);
        var result = HeadlessRun.Play(10, 1, watch: world =>
        {
            if (world.Time.FrameCount % 30 != 0)
            {
                return;
            }
            foreach (var o in world.Scenes.Active.RootObjects)
            {
                if (!o.ActiveInHierarchy || !fresh.TryGetValue(o.Name, out var size))
                {
                    continue;
                }
                var (min, max) = TemplateShape.MeshBox(o);
                var now = max - min;
                // Against the largest side: a body lying down swaps its height for its length.
                var limit = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * Slack + 0.5f;
                var reach = MathF.Max(now.X, MathF.Max(now.Y, now.Z));
                checks++;
                if (reach / limit > worst.Ratio)
                {
                    worst = (o.Name, reach / limit);
                }
            }
        });

        Assert.Equal("won", result.Outcome);
        Assert.Equal(0, result.Errors);
        Assert.True(checks > 1000, $"only {checks} objects were looked at");
        Assert.True(worst.Ratio <= 1f, $"{worst.Name} grew to {worst.Ratio:0.00} of what its template may reach");
    }
}
