using System.Numerics;
using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(World world, float x, float y, float size)
    {
        var obj = world.CreateObject("camera");
        obj.Transform.Position = new Vector3(x, y, -10f);
        var cam = obj.AddComponent<Camera>();
        cam.OrthographicSize = size;
        return cam;
    }

    [Theory]
    // Size 5 over 960 pixels: 96 pixels per unit; the view is 5.625 units to each side.
    [InlineData(0f, 0f, 5f, 0f, 0f, 270f, 480f)]
    [InlineData(0f, 0f, 5f, 0f, 5f, 270f, 0f)]
    [InlineData(0f, 0f, 5f, -2.8125f, -5f, 0f, 960f)]
    [InlineData(0f, 0f, 5f, 1f, 1f, 366f, 384f)]
    // A moved camera puts its own position at the centre.
    [InlineData(3f, -2f, 5f, 3f, -2f, 270f, 480f)]
    [InlineData(3f, -2f, 5f, 4f, -2f, 366f, 480f)]
    // Size 10 halves the pixels per unit.
    [InlineData(0f, 0f, 10f, 1f, -1f, 318f, 528f)]
    public void World_points_land_on_known_pixels(float camX, float camY, float size, float wx, float wy, float sx, float sy)
    {
        var cam = MakeCamera(new World(), camX, camY, size);
        var screen = cam.WorldToScreen(new Vector3(wx, wy, 7f));
        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 0f, 0f)]
    [InlineData(0f, 0f, 5f, 539.5f, 0.25f)]
    [InlineData(12.5f, -7f, 3f, 17f, 901f)]
    [InlineData(-1f, 2f, 40f, 270f, 480f)]
    public void Screen_to_world_and_back_is_the_same_pixel(float camX, float camY, float size, float sx, float sy)
    {
        var cam = MakeCamera(new World(), camX, camY, size);
        var world = cam.ScreenToWorld(new Vector2(sx, sy), planeZ: 2f);
        Assert.Equal(2f, world.Z);
        var back = cam.WorldToScreen(world);
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
    }

    [Fact]
    public void Main_camera_is_the_first_active_camera_in_creation_order()
    {
        var world = new World();
        Assert.Null(world.MainCamera);
        var first = MakeCamera(world, 0, 0, 5);
        var second = MakeCamera(world, 0, 0, 5);
        Assert.Same(first, world.MainCamera);

        first.SceneObject.SetActive(false);
        Assert.Same(second, world.MainCamera);
        first.SceneObject.SetActive(true);
        Assert.Same(first, world.MainCamera);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_size_that_is_not_positive_is_refused(float size)
    {
        var cam = MakeCamera(new World(), 0, 0, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.OrthographicSize = size);
        Assert.Equal(5f, cam.OrthographicSize);
    }
}
