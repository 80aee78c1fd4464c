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

    /// <summary>
    /// Long runs (the ones sorted digit by digit among them) with keys close together and far apart,
    /// ties, both zeros, endless keys and keys that are not numbers: as a stable sort puts them.
    /// </summary>
    [Theory]
    [InlineData(300)]
    [InlineData(InstanceRun.RadixFrom - 1)]
    [InlineData(InstanceRun.RadixFrom)]
    [InlineData(2000)]
    [InlineData(20000)]
    public void Many_copies_with_many_ties_come_out_as_a_stable_sort_puts_them(int count)
    {
        var random = new Random(count);
        float[] odd = [0f, -0f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue];
        var keys = Enumerable.Range(0, count).Select(_ => random.Next(4) switch
        {
            0 => odd[random.Next(odd.Length)],
            // Any number at all, so every digit of the keys differs somewhere.
            1 => BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue)) is var f && !float.IsNaN(f) ? f : 1f,
            _ => random.Next(-40, 40) * 0.25f,
        }).ToArray();
        var run = new InstanceRun();
        // Twice over the same run: the second sort starts from the buffers the first one swapped.
        for (var round = 0; round < 2; round++)
        {
            run.Clear();
            for (var i = 0; i < keys.Length; i++)
            {
                run.Add(Copy(i), keys[i]);
            }
            run.SortByKey();
            // Comparer<float> puts what is not a number first and takes both zeros as one.
            Assert.Equal(Enumerable.Range(0, keys.Length).OrderBy(i => keys[i]).ToArray(), Tags(run));
        }
    }
}
