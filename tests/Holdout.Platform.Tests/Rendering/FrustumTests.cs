/*
 * Checks the camera's geometry: which bounding spheres its frustum keeps, how large a primitive's
 * bounding sphere is, and whether its matrices agree with its own point conversion. The screen
 * size is set wherever a camera is used, because the aspect ratio shapes the projection.
 */
using System.Numerics;

namespace Holdout.Platform.Tests.Rendering;

public class FrustumTests
{
    /// <summary>
    /// The third sphere reaches behind the camera yet is partly in view. The two at x = 40 differ
    /// only in radius: 0.5 stays outside, while 40 reaches the view axis. The last lies beyond the
    /// far plane.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]
    [InlineData(0f, 0f, 0.1f, 0.5f, true)]
    [InlineData(40f, 0f, 10f, 0.5f, false)]
    [InlineData(40f, 0f, 10f, 40f, true)]
    [InlineData(0f, 0f, 2000f, 1f, false)]
    public void A_bounding_sphere_is_kept_when_any_of_it_is_in_view(float x, float y, float z, float radius, bool visible)
    {
        using var world = TestWorld.Create();
        world.Input.SetScreenSize(1280, 720);
        var cam = world.CreateObject("cam").AddComponent<Camera>();
        Assert.Equal(visible, Frustum.Of(cam).Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_primitives_bounding_sphere_grows_with_its_scale()
    {
        // Half the diagonal of a unit cube scaled by 2, 4 and 4 is 0.5 * sqrt(4 + 16 + 16) = 3.
        var (center, radius) = Frustum.BoundsOf(Matrix4x4.CreateScale(2, 4, 4) * Matrix4x4.CreateTranslation(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), center);
        Assert.Equal(3f, radius, 4);
    }
}

public class CameraMatrixTests
{
    [Theory]
    [InlineData(3f, 1f, 10f, false)]
    [InlineData(-2f, -1.5f, 6f, false)]
    [InlineData(3f, 1f, 10f, true)]
    public void The_view_and_projection_put_a_point_where_the_screen_conversion_does(float x, float y, float z, bool ortho)
    {
        using var world = TestWorld.Create();
        world.Input.SetScreenSize(1280, 720);
        var o = world.CreateObject("cam");
        o.Transform.Position = new Vector3(0.5f, 2f, -1f);
        o.Transform.EulerAngles = new Vector3(10f, 20f, 0f);
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = ortho;
        var p = new Vector3(x, y, z);

        // System.Numerics uses row vectors, so view comes before projection. Dividing by W gives
        // coordinates from -1 to 1, which the checks halve and shift to the viewport's 0 to 1.
        var clip = Vector4.Transform(new Vector4(p, 1f), cam.ViewMatrix * cam.ProjectionMatrix);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        var vp = cam.WorldToViewportPoint(p);
        Assert.Equal(vp.X, ndc.X * 0.5f + 0.5f, 3);
        Assert.Equal(vp.Y, ndc.Y * 0.5f + 0.5f, 3);
    }
}
