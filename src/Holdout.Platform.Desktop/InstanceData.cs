using System.Numerics;
using System.Runtime.InteropServices;

namespace Holdout.Platform.Desktop;

/// <summary>
/// One copy in an instanced call: its world matrix in row-vector form (which, read by columns, is
/// what the shader wants), its colour, and its glow (w unused).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData(Matrix4x4 model, Vector4 color, Vector4 emission)
{
    public Matrix4x4 Model = model;
    public Vector4 Color = color;
    public Vector4 Emission = emission;
}

/// <summary>A growing run of copies, reused frame after frame.</summary>
internal sealed class InstanceRun
{
    private InstanceData[] items = new InstanceData[16];
    private InstanceData[] spare = [];
    private float[] keys = new float[16];

    /// <summary>Each copy's key and place in one number, so a plain sort of numbers gives the order.</summary>
    private ulong[] order = [];

    public int Count { get; private set; }

    public ReadOnlySpan<InstanceData> Items => items.AsSpan(0, Count);

    public void Add(in InstanceData d) => Add(in d, 0f);

    /// <summary>Adds a copy with the key <see cref="SortByKey"/> orders it by.</summary>
    public void Add(in InstanceData d, float key)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        if (Count == keys.Length)
        {
            Array.Resize(ref keys, keys.Length * 2);
        }
        keys[Count] = key;
        items[Count++] = d;
    }

    /// <summary>
    /// Puts the copies in the order of their keys, smallest first: drawn nearest first, they hide
    /// what lies behind them before it is shaded. Copies that tie keep the order they came in, so
    /// the picture is the same frame after frame.
    /// </summary>
    public void SortByKey()
    {
        if (Count < 2)
        {
            return;
        }
        var sorted = true;
        for (var i = 1; i < Count && sorted; i++)
        {
            sorted = keys[i - 1] <= keys[i];
        }
        if (sorted)
        {
            return;
        }
        if (order.Length < Count)
        {
            order = new ulong[items.Length];
        }
        if (spare.Length < items.Length)
        {
            spare = new InstanceData[items.Length];
        }
        // Key above, place below: numbers sort by key, then by place, with no comparer to call.
        for (var i = 0; i < Count; i++)
        {
            order[i] = ((ulong)Ordered(keys[i]) << 32) | (uint)i;
        }
        if (Count >= RadixFrom)
        {
            RadixSort();
        }
        else
        {
            Array.Sort(order, 0, Count);
        }
        for (var i = 0; i < Count; i++)
        {
            spare[i] = items[(int)(uint)order[i]];
        }
        (items, spare) = (spare, items);
    }

    /// <summary>From this many copies on (a crowd's limbs), they are sorted by their keys' bytes rather than by comparing.</summary>
    internal const int RadixFrom = 512;

    private ulong[] orderSpare = [];

    /// <summary>
    /// Sorts the first <see cref="Count"/> of <see cref="order"/> as <see cref="Array.Sort(Array)"/>
    /// would: by the key's four bytes from the lowest, each pass keeping the order of the last for
    /// equal bytes, so equal keys stay in order of place, which came in counting up. A pass whose
    /// byte is the same for every copy (the highest, mostly: keys of a view lie close) is skipped.
    /// </summary>
    private void RadixSort()
    {
        if (orderSpare.Length < Count)
        {
            orderSpare = new ulong[order.Length];
        }
        Span<int> counts = stackalloc int[4 * 256];
        counts.Clear();
        for (var i = 0; i < Count; i++)
        {
            var key = (uint)(order[i] >> 32);
            counts[(int)(key & 0xFF)]++;
            counts[256 + (int)((key >> 8) & 0xFF)]++;
            counts[512 + (int)((key >> 16) & 0xFF)]++;
            counts[768 + (int)(key >> 24)]++;
        }
        var from = order;
        var into = orderSpare;
        for (var pass = 0; pass < 4; pass++)
        {
            var bucket = counts.Slice(pass * 256, 256);
            var shift = 32 + pass * 8;
            if (bucket[(int)((from[0] >> shift) & 0xFF)] == Count)
            {
                continue;
            }
            var start = 0;
            for (var b = 0; b < 256; b++)
            {
                (bucket[b], start) = (start, start + bucket[b]);
            }
            for (var i = 0; i < Count; i++)
            {
                var o = from[i];
                into[bucket[(int)((o >> shift) & 0xFF)]++] = o;
            }
            (from, into) = (into, from);
        }
        (order, orderSpare) = (from, into);
    }

    /// <summary>
    /// A key's bits turned so that they count up as the key does (negatives below positives);
    /// both zeros are one, and a key that is not a number sorts first.
    /// </summary>
    internal static uint Ordered(float key)
    {
        if (float.IsNaN(key))
        {
            return 0;
        }
        var bits = BitConverter.SingleToUInt32Bits(key + 0f);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }

    public void Clear() => Count = 0;
}
