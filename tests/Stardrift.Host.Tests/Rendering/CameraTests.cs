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

    // The asteroid field's camera stands 10 m in front of the x-y plane and shows 28 m of height, so 15.75 m of width.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, -7.875f, -14f)]
    [InlineData(720f, 1280f, 0f, 0f, 7.875f, 14f)]
    [InlineData(720f, 0f, 0f, 0f, 7.875f, -14f)]
    [InlineData(360f, 640f, 0f, 0f, 0f, 0f)]
    [InlineData(360f, 640f, 3f, -2f, 3f, -2f)]
    [InlineData(0f, 1280f, 3f, -2f, -4.875f, 12f)]
    public void The_front_view_maps_screen_points_to_the_x_y_plane_with_x_right_and_y_up(float sx, float sy, float camX, float camY, float wx, float wy)
    {
        using var world = TestWorld.Create();
        var cam = world.Camera;
        cam.View = CameraView.Front;
        cam.Position = new Vector3(camX, camY, -10f);
        cam.OrthographicSize = 14f;

        var p = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10f));
        Assert.Equal(wx, p.X, 3);
        Assert.Equal(wy, p.Y, 3);
        Assert.Equal(0f, p.Z, 3);   // 10 m in front of a camera at z = -10
        var back = cam.WorldToScreenPoint(p);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Equal(10f, back.Z, 3);

        // At depth 0 the point lies on the camera; a viewport point half a screen past the right edge is one screen
        // width to the right (what the field's screen wrap measures).
        Assert.Equal(-10f, cam.ScreenToWorldPoint(new Vector3(sx, sy, 0f)).Z, 3);
        var wrap = cam.ViewportToWorldPoint(new Vector3(1.5f, 0.5f, 10f));
        Assert.Equal(camX + 15.75f, wrap.X, 3);
        Assert.Equal(camY, wrap.Y, 3);
        Assert.Equal((camX - 7.875f, camX + 7.875f, camY - 14f, camY + 14f), cam.VisibleRect);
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
