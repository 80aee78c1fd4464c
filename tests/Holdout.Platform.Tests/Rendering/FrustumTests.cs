using System.Numerics;

namespace Holdout.Platform.Tests.Rendering;

public class FrustumTests
{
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
        var (center, radius) = Frustum.BoundsOf(Matrix4x4.CreateScale(2, 4, 4) * Matrix4x4.CreateTranslation(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), center);
        Assert.Equal(3f, radius, 4);
    }
}
