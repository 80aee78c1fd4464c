using System.Globalization;
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game.Effects;

/// <summary>
/// Scrolls the background texture sideways, <see cref="speed"/> whole cycles per game second, and
/// starts the menu's two particle effects over it. The material is the shared one, so every piece of
/// the background scrolls together; switched off, it goes back to the offset it had at the start.
/// </summary>
public sealed class bgScrollling : Component
{
    public float speed;

    private Vector2 savedOffset;
    private MeshRenderer? rend;

    protected override void Start()
    {
        rend = GetComponent<MeshRenderer>();
        if (rend is not null)
        {
            savedOffset = rend.SharedMaterial.GetTextureOffset(Material.MainTexture);
        }
        foreach (var name in (ReadOnlySpan<string>)["collision", "partical1"])
        {
            if (Find(name)?.GetComponent<ParticleSystem>() is { } particles)
            {
                particles.Renderer.SortingOrder = 50;
                particles.Play();
            }
        }
    }

    protected override void Update()
    {
        var x = Cycle(Time.ElapsedExact * speed);
        Log.Info("X1 :" + x.ToString(CultureInfo.InvariantCulture));
        rend?.SharedMaterial.SetTextureOffset(Material.MainTexture, new Vector2(x, 0f));
    }

    protected override void OnDisable()
    {
        // Only an offset found at the start is put back: switched off before its first frame, the
        // material keeps what it was authored with.
        rend?.SharedMaterial.SetTextureOffset(Material.MainTexture, savedOffset);
    }

    /// <summary>The fractional part, in [0, 1) for negative values too.</summary>
    private static float Cycle(double v)
    {
        var x = (float)(v - Math.Floor(v));
        return x >= 1f ? 0f : x;
    }
}
