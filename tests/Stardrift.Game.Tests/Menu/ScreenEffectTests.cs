using System.Numerics;
using Stardrift.Game.Menu;
using Stardrift.Host;
using Stardrift.Host.Rendering;
using Stardrift.Host.Ui;
using UiCanvas = Stardrift.Host.Ui.Canvas;

namespace Stardrift.Game.Tests.Menu;

public class ScreenEffectTests
{
    private static (World World, UiCanvas Canvas) WorldWithCanvas(float scale)
    {
        var world = TestWorlds.Create();
        var canvas = world.Object("Canvas").Canvas(scaleFactor: scale).Object.GetComponent<UiCanvas>()!;
        return (world, canvas);
    }

    [Fact]
    public void Switching_the_level_canvas_off_zooms_it_by_4_a_frame_to_481_then_500_and_hides_it()
    {
        var (world, canvas) = WorldWithCanvas(1f);
        using var _ = world;
        var swither = world.Object("UI").With<CanvasSwither>(s => s.Canvas = canvas.Object).Object.GetComponent<CanvasSwither>()!;
        world.Frames(1);

        swither.SwitchOffCanvas();
        var seen = new List<float>();
        for (int f = 0; f < 119; f++)
        {
            world.Frames(1);
            seen.Add(canvas.ScaleFactor);
        }
        Assert.Equal(Enumerable.Range(1, 119).Select(k => 1f + 4f * k), seen);
        Assert.True(canvas.Object.ActiveSelf);

        world.Clock.TimeScale = 0f;
        world.Frames(20);
        Assert.Equal(477f, canvas.ScaleFactor);
        world.Clock.TimeScale = 1f;

        world.Frames(1);
        Assert.Equal(500f, canvas.ScaleFactor);
        Assert.False(canvas.Object.ActiveSelf);
    }

    [Fact]
    public void Switching_the_level_canvas_on_shows_it_after_one_and_a_half_seconds_without_touching_its_zoom()
    {
        var (world, canvas) = WorldWithCanvas(500f);
        using var _ = world;
        canvas.Object.SetActive(false);
        var swither = world.Object("UI").With<CanvasSwither>(s => s.Canvas = canvas.Object).Object.GetComponent<CanvasSwither>()!;
        world.Frames(1);
        swither.SwitchOnCanvas();
        world.Frames(89);
        Assert.False(canvas.Object.ActiveSelf);
        world.Frames(2);
        Assert.True(canvas.Object.ActiveSelf);
        Assert.Equal(500f, canvas.ScaleFactor);
    }

    [Theory]
    // starting factor, frames after the start frame, expected factor, diamond shown
    [InlineData(500f, 124, 4f, false)]
    [InlineData(500f, 125, 1f, true)]
    [InlineData(1f, 0, 1f, true)]
    [InlineData(0.5f, 0, 1f, true)]
    public void The_canvas_zooms_in_by_4_a_frame_on_start_and_then_shows_the_diamond(float start, int frames, float factor, bool shown)
    {
        var (world, canvas) = WorldWithCanvas(start);
        using var _ = world;
        var diamond = world.Object("diamond").Active(false).Object;
        new Host.Scenes.ObjectBuilder(canvas.Object).With<CanvasScallerChanger>(c => c.diamond = diamond);
        world.Frames(1 + frames);
        Assert.Equal(factor, canvas.ScaleFactor, 3);
        Assert.Equal(shown, diamond.ActiveSelf);
    }

    [Fact]
    public void Zooming_out_takes_250_frames_by_steps_of_2()
    {
        var (world, canvas) = WorldWithCanvas(1f);
        using var _ = world;
        var diamond = world.Object("diamond").Object;
        new Host.Scenes.ObjectBuilder(canvas.Object).With<CanvasScallerChanger>(out var changer, c => c.diamond = diamond);
        world.Frames(1);
        changer.CanvasOff();
        world.Frames(249);
        Assert.Equal(499f, canvas.ScaleFactor);
        Assert.True(diamond.ActiveSelf);
        world.Frames(1);
        Assert.Equal(500f, canvas.ScaleFactor);
        Assert.False(diamond.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_blink_request_toggles_the_label_every_tenth_of_a_second_for_a_second_and_leaves_it_hidden(bool withClick)
    {
        var (world, canvas) = WorldWithCanvas(1f);
        using var _ = world;
        var image = world.Object("Click").Parent(canvas.Object).Image(Rgba.White).Object.GetComponent<UiImage>()!;
        var text = world.Object("Combo").Parent(canvas.Object).Label("Gem Combo")
            .With<FlashingText>(out var blinker, b => b.click = withClick ? image : null)
            .Object.GetComponent<Label>()!;
        world.Frames(1);

        blinker.StartBlink = true;
        int toggles = 0, clickToggles = 0;
        bool last = text.Enabled, lastClick = image.Enabled;
        for (int f = 0; f < 90; f++)
        {
            world.Frames(1);
            if (text.Enabled != last) { toggles++; last = text.Enabled; }
            if (image.Enabled != lastClick) { clickToggles++; lastClick = image.Enabled; }
        }
        Assert.False(blinker.StartBlink);
        Assert.InRange(toggles, 9, 11);
        Assert.False(text.Enabled);
        if (withClick)
        {
            Assert.InRange(clickToggles, 9, 11);
            Assert.False(image.Enabled);
        }
        else
        {
            Assert.Equal(0, clickToggles);
            Assert.True(image.Enabled);
        }
    }

    [Fact]
    public void A_blinking_image_from_scene_data_blinks_on_start_and_ends_hidden()
    {
        var (world, canvas) = WorldWithCanvas(1f);
        using var _ = world;
        var image = world.Object("Arrow").Parent(canvas.Object).Image(Rgba.White)
            .With<FlashingImage>(i => { i.StartBlink = true; i.duration = 0.5f; })
            .Object.GetComponent<UiImage>()!;
        world.Frames(2);
        Assert.False(image.Enabled);
        world.Frames(6);
        Assert.True(image.Enabled);
        world.Frames(40);
        Assert.False(image.Enabled);
    }

    [Fact]
    public void The_spinner_turns_120_degrees_a_second_about_its_own_vertical_axis()
    {
        using var world = TestWorlds.Create();
        var spinner = world.Object("Coin").Euler(90f, 0f, 0f).With<RotateInCanvas>().Object;
        var axis = Vector3.Transform(new Vector3(0f, 1f, 0f), spinner.Rotation);
        world.Frames(45);
        Assert.Equal(axis, Vector3.Transform(new Vector3(0f, 1f, 0f), spinner.Rotation), new Near(1e-4f));
        var start = Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f);
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(start, spinner.Rotation)), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(90f, turned, 1);
    }

    [Fact]
    public void Random_scales_stay_in_their_ranges_and_a_closed_range_gives_its_value()
    {
        using var world = TestWorlds.Create();
        for (int i = 0; i < 200; i++)
            world.Object("Star").With<ScaleTransform>(s => { s.MinX = 2f; s.MaxX = 2f; s.MinY = 0.5f; s.MaxY = 1.5f; s.MinZ = -1f; s.MaxZ = 0f; });
        world.Frames(1);
        foreach (var o in world.Objects)
        {
            if (o.Name != "Star") continue;
            Assert.Equal(2f, o.LocalScale.X);
            Assert.InRange(o.LocalScale.Y, 0.5f, 1.5f);
            Assert.InRange(o.LocalScale.Z, -1f, 0f);
        }
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
