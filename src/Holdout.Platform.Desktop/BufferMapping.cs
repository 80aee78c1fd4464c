using System.Runtime.InteropServices;

namespace Holdout.Platform.Desktop;

/// <summary>
/// The bound vertex and index buffers opened for writing in place, so that copies placed on the
/// processor go straight into the renderer's memory rather than through a copy of their own.
/// </summary>
internal static unsafe class BufferMapping
{
    private const uint ArrayBuffer = 0x8892;
    private const uint ElementArrayBuffer = 0x8893;
    private const uint MapWrite = 0x0002;

    // Unsynchronised: each buffer is written once a frame (see BakedRuns' pool), and a software
    // renderer has read its corners by the time its draw call returns.
    private const uint MapUnsynchronized = 0x0020;

    private static readonly delegate* unmanaged<uint, nint, nint, uint, void*> MapRange = (delegate* unmanaged<uint, nint, nint, uint, void*>)Entry("glMapBufferRange");
    private static readonly delegate* unmanaged<uint, byte> UnmapEntry = (delegate* unmanaged<uint, byte>)Entry("glUnmapBuffer");

    private static nint Entry(string name)
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS()
            ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var entry) ? entry : 0;
    }

    /// <summary>
    /// Opens the first <paramref name="vertexBytes"/> of the bound vertex buffer and
    /// <paramref name="indexBytes"/> of the bound index buffer for writing; false (and neither
    /// open) when the driver cannot.
    /// </summary>
    public static bool TryMap(int vertexBytes, int indexBytes, out void* vertices, out void* indices)
    {
        vertices = indices = null;
        if (MapRange == null || UnmapEntry == null)
        {
            return false;
        }
        vertices = MapRange(ArrayBuffer, 0, vertexBytes, MapWrite | MapUnsynchronized);
        if (vertices == null)
        {
            return false;
        }
        indices = MapRange(ElementArrayBuffer, 0, indexBytes, MapWrite | MapUnsynchronized);
        if (indices == null)
        {
            UnmapEntry(ArrayBuffer);
            vertices = null;
            return false;
        }
        return true;
    }

    /// <summary>Closes both buffers again; false when what was written was lost meanwhile and must be sent again.</summary>
    public static bool Unmap()
    {
        var kept = UnmapEntry(ArrayBuffer) != 0;
        return (UnmapEntry(ElementArrayBuffer) != 0) & kept;
    }
}
