using System.Numerics;
using Holdout.Platform.Desktop;

namespace Holdout.Desktop.Tests;

/// <summary>Opaque copies are drawn nearest first: the run's order by key, across frames of different sizes.</summary>
public class InstanceRunTests
{
    /// <summary>A copy told apart by its glow's x.</summary>
    private static InstanceData Copy(int tag) => new(Matrix4x4.Identity, Vector4.One, new Vector4(tag, 0, 0, 0));

    private static int[] Tags(InstanceRun run) => run.Items.ToArray().Select(c => (int)c.Emission.X).ToArray();

    [Theory]
    [InlineData(new[] { 3f, 1f, 2f }, new[] { 1, 2, 0 })]
    [InlineData(new[] { 1f, 2f, 3f }, new[] { 0, 1, 2 })]
    // Ties keep the order they came in, so the picture is the same from frame to frame.
    [InlineData(new[] { 2f, 1f, 2f, 1f, 2f }, new[] { 1, 3, 0, 2, 4 })]
    [InlineData(new[] { -5f, 40f, 0f, -5f }, new[] { 0, 3, 2, 1 })]
    // The two zeros are one key; tiny, huge and endless keys keep their places.
    [InlineData(new[] { 0f, -0f, 0f, -1e-30f }, new[] { 3, 0, 1, 2 })]
    [InlineData(new[] { float.PositiveInfinity, 3e38f, -3e38f, float.NegativeInfinity, 1e-45f, -1e-45f }, new[] { 3, 2, 5, 4, 1, 0 })]
    // A key that is not a number goes first rather than unsettling the order of the rest.
    [InlineData(new[] { 2f, float.NaN, 1f, float.NaN }, new[] { 1, 3, 2, 0 })]
    public void Copies_come_out_in_the_order_of_their_keys(float[] keys, int[] expected)
    {
        var run = new InstanceRun();
        for (var i = 0; i < keys.Length; i++)
        {
            run.Add(Copy(i), keys[i]);
        }
        run.SortByKey();
        Assert.Equal(expected, Tags(run));
    }

    [Fact]
    public void A_run_sorted_then_grown_keeps_every_copy_in_later_frames()
    {
        var run = new InstanceRun();
        // Frames of growing and shrinking sizes, each filled far to near, so every frame sorts.
        foreach (var count in new[] { 5, 40, 3, 300, 17 })
        {
            run.Clear();
            for (var i = 0; i < count; i++)
            {
                run.Add(Copy(i), count - i);
            }
            run.SortByKey();
            Assert.Equal(Enumerable.Range(0, count).Reverse().ToArray(), Tags(run));
        }
    }

    [Theory]
    // Either side of where a crowd is sorted by its keys' bytes, and a crowd well past it.
    [InlineData(InstanceRun.RadixFrom - 1)]
    [InlineData(InstanceRun.RadixFrom)]
    [InlineData(6000)]
    public void A_crowd_with_ties_zeros_endless_and_no_number_keys_comes_out_as_a_stable_sort_puts_it(int count)
    {
        var random = new Random(count);
        float[] odd = [0f, -0f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e-45f, -1e-45f, 3e38f, -3e38f];
        // Keys near one another (as the distances of one view are) and, among them, every odd one.
        var keys = Enumerable.Range(0, count).Select(i => i % 50 == 7 ? odd[i / 50 % odd.Length] : 20f + random.Next(-400, 400) * 0.03125f).ToArray();
        var run = new InstanceRun();
        for (var round = 0; round < 2; round++)
        {
            run.Clear();
            for (var i = 0; i < keys.Length; i++)
            {
                run.Add(Copy(i), keys[i]);
            }
            run.SortByKey();
            // .NET's own order of floats: a key that is not a number first, the two zeros one key.
            Assert.Equal(Enumerable.Range(0, keys.Length).OrderBy(i => keys[i]).ToArray(), Tags(run));
        }
    }

    [Fact]
    public void Many_copies_with_many_ties_come_out_as_a_stable_sort_puts_them()
    {
        var random = new Random(5);
        var keys = Enumerable.Range(0, 2000).Select(_ => (random.Next(-40, 40) * 0.25f)).ToArray();
        var run = new InstanceRun();
        for (var i = 0; i < keys.Length; i++)
        {
            run.Add(Copy(i), keys[i]);
        }
        run.SortByKey();
        Assert.Equal(Enumerable.Range(0, keys.Length).OrderBy(i => keys[i]).ToArray(), Tags(run));
    }
}
