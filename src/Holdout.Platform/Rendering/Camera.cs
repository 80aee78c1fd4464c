using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Platform;

/// <summary>A half-line from <see cref="Origin"/> along the unit <see cref="Direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>A rectangle in viewport units (0 to 1 over the window, from the bottom-left corner).</summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewRect Full = new(0, 0, 1, 1);
}

/// <summary>
/// A view of the scene along the object's forward (+Z) axis. Screen points are pixels from the
/// bottom-left corner of the window, y up; viewport points are 0 to 1 over the camera's viewport;
/// the z of a screen or viewport point is the distance in front of the camera.
/// The camera tagged "MainCamera" (first enabled one) is the world's main camera.
/// A camera with a <see cref="TargetTexture"/> draws into that texture, before the window's cameras,
/// and its screen points are pixels of the texture; <see cref="CullingMask"/> and <see cref="Root"/>
/// choose what any camera draws.
/// </summary>
public sealed class Camera : Component, IRosterMember
{
    int IRosterMember.RosterSlot { get; set; } = -1;

    protected internal override void OnEnable() => World.Rendering.Cameras.Add(this);

    protected internal override void OnDisable() => World.Rendering.Cameras.Remove(this);

    public const string MainCameraTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public ViewRect Viewport { get; set; } = ViewRect.Full;
    public Color Background { get; set; } = new(0.45f, 0.6f, 0.8f);

    /// <summary>Order among cameras: higher draws later (on top).</summary>
    public int Depth { get; set; }

    /// <summary>Draws into this texture (all of it) instead of the window; never the main camera then.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The layers this camera draws, one bit per layer; all of them unless set.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>When set, the camera draws only this object and what hangs under it.</summary>
    public SceneObject? Root { get; set; }

    /// <summary>
    /// The light and air this camera sees by, instead of the scene's; with it the scene's sun and
    /// lamps are left out and <see cref="Sun"/> lights the view (a portrait lit the same by day and night).
    /// </summary>
    public RenderEnvironment? Environment { get; set; }

    /// <summary>The sun of a camera with its own <see cref="Environment"/>; it may be a disabled light, which then lights this camera only.</summary>
    public Light? Sun { get; set; }

    /// <summary>Whether this camera draws the object: its layer is in the mask and it hangs under <see cref="Root"/>, if one is set.</summary>
    public bool Draws(SceneObject o) =>
        (CullingMask & (1 << (o.Layer & 31))) != 0 && (Root is null || o.Transform.IsChildOf(Root.Transform));

    private int ScreenW => World.Input.ScreenWidth;
    private int ScreenH => World.Input.ScreenHeight;

    public float PixelWidth => TargetTexture is { } t ? t.Width : Viewport.Width * ScreenW;
    public float PixelHeight => TargetTexture is { } t ? t.Height : Viewport.Height * ScreenH;
    private float OriginX => TargetTexture is null ? Viewport.X * ScreenW : 0f;
    private float OriginY => TargetTexture is null ? Viewport.Y * ScreenH : 0f;
    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / PixelHeight;

    /// <summary>
    /// World to view space, looking down -Z. The camera sees its own +X on the right while looking
    /// along +Z, so the view is mirrored left to right: with the projection it puts every point where
    /// <see cref="WorldToViewportPoint"/> says it is.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            var pos = Transform.Position;
            var fwd = Transform.Forward;
            var up = Transform.Up;
            return Matrix4x4.CreateLookAt(pos, pos + fwd, up) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        }
    }

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * 2f * Aspect, OrthographicSize * 2f, NearClip, FarClip)
        : Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 0.01f, 179f) * MathUtil.Deg2Rad, Aspect, NearClip, FarClip);

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new((screen.X - OriginX) / PixelWidth, (screen.Y - OriginY) / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 vp) =>
        new(vp.X * PixelWidth + OriginX, vp.Y * PixelHeight + OriginY, vp.Z);

    /// <summary>The world point at the screen point's depth (its z, the distance in front of the camera).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToWorldPoint(Vector3 vp)
    {
        var (origin, dirAtUnitDepth) = ViewportRayParts(vp.X, vp.Y);
        return origin + dirAtUnitDepth * vp.Z;
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var depth = local.Z;
        if (Orthographic)
        {
            var halfH = OrthographicSize;
            var halfW = halfH * Aspect;
            return new Vector3(local.X / halfW * 0.5f + 0.5f, local.Y / halfH * 0.5f + 0.5f, depth);
        }
        var tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        return new Vector3(local.X / (d * tan * Aspect) * 0.5f + 0.5f, local.Y / (d * tan) * 0.5f + 0.5f, depth);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var vp = ScreenToViewportPoint(screen);
        return ViewportPointToRay(vp);
    }

    public Ray ViewportPointToRay(Vector3 vp)
    {
        var (origin, dir) = ViewportRayParts(vp.X, vp.Y);
        if (!Orthographic)
        {
            origin += dir * NearClip;
        }
        return new Ray(origin, Vector3.Normalize(dir));
    }

    /// <summary>Where the ray through (x, y) starts and how far it goes sideways per unit of depth.</summary>
    private (Vector3 Origin, Vector3 PerDepth) ViewportRayParts(float x, float y)
    {
        var rot = Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var nx = x * 2f - 1f;
        var ny = y * 2f - 1f;
        if (Orthographic)
        {
            var halfH = OrthographicSize;
            var halfW = halfH * Aspect;
            return (Transform.Position + right * (nx * halfW) + up * (ny * halfH), fwd);
        }
        var tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        return (Transform.Position, fwd + right * (nx * tan * Aspect) + up * (ny * tan));
    }

    /// <summary>The world's main camera: the first enabled camera drawing to the window on an active object tagged "MainCamera".</summary>
    public static Camera? MainOf(World world)
    {
        foreach (var o in world.FindAllWithTag(MainCameraTag))
        {
            var c = o.GetComponent<Camera>();
            if (c is { IsActiveAndEnabled: true, TargetTexture: null })
            {
                return c;
            }
        }
        return null;
    }
}
