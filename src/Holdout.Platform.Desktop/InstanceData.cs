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

    public int Count { get; private set; }

    public ReadOnlySpan<InstanceData> Items => items.AsSpan(0, Count);

    public void Add(in InstanceData d)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        items[Count++] = d;
    }

    public void Clear() => Count = 0;
}
