using Raylib_cs;

namespace Holdout.Platform.Desktop;

/// <summary>
/// The pixels behind the world's <see cref="RenderTexture"/> handles: made on first use, freed when a
/// handle is released or has gone unused (neither drawn nor shown) for a few seconds, and all freed
/// before the window closes. Raylib's render textures read upside down; <see cref="Source"/> flips them.
/// </summary>
internal sealed class RenderTargets : IDisposable
{
    private const int UnusedFrames = 300;

    private readonly Dictionary<RenderTexture, (RenderTexture2D Target, int Used)> targets = [];
    private readonly List<RenderTexture> gone = [];
    private int frame;

    public int Count => targets.Count;

    /// <summary>The target to draw into; null for a released handle.</summary>
    public RenderTexture2D? For(RenderTexture handle)
    {
        if (handle.Released)
        {
            return null;
        }
        if (!targets.TryGetValue(handle, out var entry))
        {
            var rt = Raylib.LoadRenderTexture(handle.Width, handle.Height);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            entry = (rt, frame);
        }
        targets[handle] = (entry.Target, frame);
        return entry.Target;
    }

    /// <summary>The texture to show, if the handle has been drawn into.</summary>
    public Texture2D? Shown(RenderTexture handle)
    {
        if (handle.Released || !targets.TryGetValue(handle, out var entry))
        {
            return null;
        }
        targets[handle] = (entry.Target, frame);
        return entry.Target.Texture;
    }

    /// <summary>The whole texture the right way up, for drawing it as an image.</summary>
    public static Rectangle Source(RenderTexture handle) => new(0, 0, handle.Width, -handle.Height);

    /// <summary>Ends a frame: frees what was released or has not been used for a while.</summary>
    public void EndFrame()
    {
        frame++;
        gone.Clear();
        foreach (var (handle, entry) in targets)
        {
            if (handle.Released || frame - entry.Used > UnusedFrames)
            {
                gone.Add(handle);
            }
        }
        foreach (var handle in gone)
        {
            Raylib.UnloadRenderTexture(targets[handle].Target);
            targets.Remove(handle);
        }
    }

    public void Dispose()
    {
        foreach (var (_, entry) in targets)
        {
            Raylib.UnloadRenderTexture(entry.Target);
        }
        targets.Clear();
    }
}
