using System.Numerics;
using Stardrift.Host.Rendering;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Rendering;

public class CameraTests
{
    // The game's screen is 720 × 1280 with the origin at the bottom-left; the camera shows 20 m of height,
    // so 11.25 m of width.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, -5.625f, -10f)]
    [InlineData(720f, 1280f, 0f, 0f, 5.625f, 10f)]
    [InlineData(720f, 0f, 0f, 0f, 5.625f, -10f)]
    [InlineData(360f, 640f, 0f, 0f, 0f, 0f)]
    [InlineData(360f, 640f, 3f, -2f, 3f, -2f)]
    [InlineData(0f, 1280f, 3f, -2f, -2.625f, 8f)]
    public void Screen_points_map_to_the_x_z_plane_with_x_right_and_z_up(float sx, float sy, float camX, float camZ, float wx, float wz)
    {
        using var world = TestWorld.Create();
        var cam = world.Camera;
        cam.Position = new Vector3(camX, 20, camZ);

        var p = cam.ScreenToWorldPoint(new Vector3(sx, sy, 20));

        Assert.Equal(wx, p.X, 3);
        Assert.Equal(0f, p.Y, 3);   // 20 m below a camera at height 20
        Assert.Equal(wz, p.Z, 3);
        var back = cam.WorldToScreenPoint(p);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Equal(20f, back.Z, 3);
    }

    [Fact]
    public void Viewport_corners_and_the_front_view()
    {
        using var world = TestWorld.Create();
        var cam = world.Camera;
        Assert.Equal(new Vector3(-5.625f, 20, -10f), cam.ViewportToWorldPoint(Vector3.Zero));
        Assert.Equal(new Vector3(1f, 1f, 0f), cam.WorldToViewportPoint(new Vector3(5.625f, 0, 10f)) with { Z = 0 });

        // The asteroid field looks along -z at the x-y plane: +x right, +y up.
        cam.View = CameraView.Front;
        cam.Position = new Vector3(0, 0, -10);
        var top = cam.ScreenToWorldPoint(new Vector3(360, 1280, 10));
        Assert.Equal(new Vector3(0, 10, 0), top);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > 360);
    }

    [Fact]
    public void The_screen_size_follows_the_platform()
    {
        using var world = TestWorld.Create();
        world.Platform.ScreenWidth = 1280;
        world.Platform.ScreenHeight = 1280;
        Assert.Equal(new Vector3(10, 0, 10), world.Camera.ScreenToWorldPoint(new Vector3(1280, 1280, 20)));
    }
}
