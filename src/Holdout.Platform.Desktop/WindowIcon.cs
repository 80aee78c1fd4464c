using System.Runtime.InteropServices;
using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace Holdout.Platform.Desktop;

/// <summary>One size of the window's icon: RGBA bytes, row by row from the top.</summary>
public sealed record WindowIcon(int Size, byte[] Rgba)
{
    /// <summary>Hands every size to the window; the desktop picks the one it draws.</summary>
    internal static unsafe void Apply(IReadOnlyList<WindowIcon> icons)
    {
        if (icons.Count == 0)
        {
            return;
        }
        var handles = icons.Select(i => GCHandle.Alloc(i.Rgba, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc RImage[icons.Count];
            for (var i = 0; i < icons.Count; i++)
            {
                images[i] = ImageOf(icons[i], handles[i]);
            }
            // The window copies the pixels, so they can be let go at once.
            Raylib.SetWindowIcons(images, icons.Count);
        }
        finally
        {
            foreach (var h in handles)
            {
                h.Free();
            }
        }
    }

    /// <summary>Writes the icon as a PNG (no window needed); false when the file could not be written.</summary>
    public bool WritePng(string path)
    {
        var handle = GCHandle.Alloc(Rgba, GCHandleType.Pinned);
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            return Raylib.ExportImage(ImageOf(this, handle), path);
        }
        finally
        {
            handle.Free();
        }
    }

    private static unsafe RImage ImageOf(WindowIcon icon, GCHandle pinned)
    {
        if (icon.Rgba.Length != icon.Size * icon.Size * 4)
        {
            throw new ArgumentException($"An icon of {icon.Size} pixels square needs {icon.Size * icon.Size * 4} bytes, not {icon.Rgba.Length}.", nameof(icon));
        }
        return new RImage
        {
            Data = (void*)pinned.AddrOfPinnedObject(),
            Width = icon.Size,
            Height = icon.Size,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }
}
