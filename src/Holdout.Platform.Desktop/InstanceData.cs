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
            SortByDigits();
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

    /// <summary>From this many copies on, the order is sorted digit by digit rather than by comparing.</summary>
    internal const int RadixFrom = 512;

    private const int DigitBits = 11;
    private const int Digits = 1 << DigitBits;

    /// <summary>How many keys fall on each value of each of the key's three digits.</summary>
    private readonly int[] counts = new int[3 * Digits];
    private ulong[] orderSpare = [];

    /// <summary>
    /// Sorts <see cref="order"/> by its key half, lowest digit first, each pass keeping the order of
    /// ties: the places come in counting up, so ties stay in place order, as a sort of the whole
    /// numbers leaves them. A digit every key shares is passed over (the keys of one view mostly
    /// share their top bits).
    /// </summary>
    private void SortByDigits()
    {
        if (orderSpare.Length < Count)
        {
            orderSpare = new ulong[order.Length];
        }
        Array.Clear(counts);
        var c = counts.AsSpan();
        var src = order.AsSpan(0, Count);
        foreach (var o in src)
        {
            var key = (uint)(o >> 32);
            c[(int)(key & (Digits - 1))]++;
            c[Digits + (int)((key >> DigitBits) & (Digits - 1))]++;
            c[2 * Digits + (int)(key >> (2 * DigitBits))]++;
        }
        var dst = orderSpare.AsSpan(0, Count);
        var swapped = false;
        for (var pass = 0; pass < 3; pass++)
        {
            var digit = c.Slice(pass * Digits, Digits);
            var shift = 32 + pass * DigitBits;
            if (digit[(int)((src[0] >> shift) & (Digits - 1))] == Count)
            {
                continue;
            }
            // Each digit's first place among the sorted.
            var at = 0;
            for (var d = 0; d < Digits; d++)
            {
                var n = digit[d];
                digit[d] = at;
                at += n;
            }
            foreach (var o in src)
            {
                dst[digit[(int)((o >> shift) & (Digits - 1))]++] = o;
            }
            var was = src;
            src = dst;
            dst = was;
            swapped = !swapped;
        }
        if (swapped)
        {
            (order, orderSpare) = (orderSpare, order);
        }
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
