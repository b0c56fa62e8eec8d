using Stardrift.Game.Content;

namespace Stardrift.Game.Tests.Content;

public class IconPainterTests
{
    private static (byte R, byte G, byte B, byte A) Pixel(byte[] rgba, int size, int x, int y)
    {
        int o = (y * size + x) * 4;
        return (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_the_ship_on_a_round_patch_of_sky(int size)
    {
        byte[] icon = IconPainter.PaintShip(size);

        Assert.Equal(size * size * 4, icon.Length);
        // Outside the round sky the icon is see-through, so it sits on any desktop.
        Assert.Equal(0, Pixel(icon, size, 0, 0).A);
        Assert.Equal(0, Pixel(icon, size, size - 1, size - 1).A);
        // The middle is the ship's hull: opaque and blue, much brighter than the night sky around it.
        var hull = Pixel(icon, size, size / 2, size / 2);
        Assert.Equal(255, hull.A);
        Assert.True(hull.B > hull.R && hull.B > 120, $"the hull at the centre is {hull}");
        var sky = Pixel(icon, size, size / 2, size / 10);
        Assert.True(sky.R + sky.G + sky.B < hull.R + hull.G + hull.B, $"sky {sky} is darker than hull {hull}");
    }

    [Fact]
    public void The_icon_is_the_same_every_time_it_is_painted()
    {
        Assert.Equal(IconPainter.PaintShip(48), IconPainter.PaintShip(48));
    }
}
