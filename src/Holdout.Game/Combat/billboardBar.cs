using Holdout.Platform;

namespace Holdout.Game.Combat;

/// <summary>Keeps a health bar turned like the camera, so it reads flat on screen.</summary>
public sealed class billboardBar : Component
{
    public Camera? m_Camera;

    protected override void Start() => m_Camera ??= Camera.MainOf(World);

    protected override void LateUpdate()
    {
        if (m_Camera is null || !m_Camera.Exists)
        {
            return;
        }
        var cam = m_Camera.Transform;
        Transform.Rotation = MathUtil.LookRotation(cam.Forward, cam.Up);
    }
}
