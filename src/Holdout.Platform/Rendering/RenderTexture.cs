namespace Holdout.Platform;

/// <summary>
/// An off-screen picture. A camera whose <see cref="Camera.TargetTexture"/> is this texture draws into
/// it instead of the window, and a <see cref="RawImage"/> shows it on a canvas: the way to put the
/// game's own models into the interface (portraits on shop cards, pictures of levels). To draw only
/// some objects, put them on a layer of their own that the camera's <see cref="Camera.CullingMask"/>
/// takes and the main camera's leaves out, or give the camera a <see cref="Camera.Root"/>.
/// This is a handle: the host keeps the pixels, makes them on first use and lets them go after
/// <see cref="Release"/> or once neither a camera nor an image has used the texture for a while.
/// Headless, nothing is drawn and <see cref="Draws"/> stays 0.
/// </summary>
public sealed class RenderTexture
{
    public const int MaxSize = 4096;

    public RenderTexture(int width, int height)
    {
        Width = Math.Clamp(width, 1, MaxSize);
        Height = Math.Clamp(height, 1, MaxSize);
    }

    public int Width { get; }
    public int Height { get; }

    public float Aspect => Width / (float)Height;

    /// <summary>Set once the owner is done with it; the host frees the pixels and draws it no more.</summary>
    public bool Released { get; private set; }

    /// <summary>How many times a camera has drawn into it (counted by the host).</summary>
    public int Draws { get; internal set; }

    public void Release() => Released = true;
}

/// <summary>A canvas rectangle showing a <see cref="RenderTexture"/>, stretched to fill it and tinted by the colour.</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? Texture { get; set; }

    public RawImage() => RaycastTarget = false;
}
