/*
 * Exercises the canvas zoom, blinking, spinning and random-scale components in small worlds and
 * reads back what they leave on the screen. Each test builds its own world, attaches a component
 * to an object, advances the frames by hand and then checks scale factors, active flags or
 * rotations. The zoom tests go through WorldWithCanvas and Seconds, so that the same span can be
 * played at different frame rates. The zoom and blink components get a first frame before a test
 * makes its request, so that they have started. World.Frames advances in steps of a sixtieth of a
 * second, which the frame counts below rely on.
 */
using System.Numerics;
using Stardrift.Game.Menu;
using Stardrift.Host;
using Stardrift.Host.Rendering;
using Stardrift.Host.Ui;
using UiCanvas = Stardrift.Host.Ui.Canvas;

namespace Stardrift.Game.Tests.Menu;

public class ScreenEffectTests
{
    /// <summary>
    /// Hands back the world with the canvas because the caller has to dispose the world.
    /// </summary>
    private static (World World, UiCanvas Canvas) WorldWithCanvas(float scale)
    {
        var world = TestWorlds.Create();
        var canvas = world.Object("Canvas").Canvas(scaleFactor: scale).Object.GetComponent<UiCanvas>()!;
        return (world, canvas);
    }

    private static void Seconds(World world, float seconds, int framesPerSecond)
    {
        // Only whole frames can be stepped, so the span is rounded: 0.1 s at 144 frames a second
        // is 14.4 and runs 14 frames. A span of 0 runs none.
        int frames = (int)MathF.Round(seconds * framesPerSecond);
        for (int i = 0; i < frames; i++) world.Step(1f / framesPerSecond);
    }

    public static TheoryData<int> FrameRates => new() { 30, 60, 144 };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void Switching_the_level_canvas_off_zooms_it_out_in_two_seconds_at_any_frame_rate_then_hides_it(int fps)
    {
        var (world, canvas) = WorldWithCanvas(1f);
        using var _ = world;
        var swither = world.Object("UI").With<CanvasSwither>(s => s.Canvas = canvas.Object).Object.GetComponent<CanvasSwither>()!;
        world.Frames(1);

        swither.SwitchOffCanvas();
        Seconds(world, 1f, fps);
        // A steady climb from 1 to 500 in two seconds would stand near 250 at half time; the range
        // leaves room for the size of a frame's step.
        Assert.InRange(canvas.ScaleFactor, 200f, 280f);
        // Frozen time freezes the zoom.
        world.Clock.TimeScale = 0f;
        float frozen = canvas.ScaleFactor;
        Seconds(world, 1f, fps);
        Assert.Equal(frozen, canvas.ScaleFactor);
        world.Clock.TimeScale = 1f;
        // The frozen second does not count, so this brings the zoom to 1.9 s, with the canvas
        // still shown. The next 0.2 s carries it past the two-second end at each of the frame
        // rates.
        Seconds(world, 0.9f, fps);
        Assert.True(canvas.Object.ActiveSelf);
        Seconds(world, 0.2f, fps);
        Assert.Equal(500f, canvas.ScaleFactor);
        Assert.False(canvas.Object.ActiveSelf);
    }

    [Theory]
    // frame rate, seconds into the zoom-out when the canvas is switched on again (none: after it ended)
    [InlineData(30, 0.4f)]
    [InlineData(60, 1.5f)]
    [InlineData(144, 0.1f)]
    [InlineData(60, 3f)]
    public void Switching_the_level_canvas_on_shows_it_at_once_at_its_normal_scale_even_in_the_middle_of_a_zoom_out(int fps, float after)
    {
        var (world, canvas) = WorldWithCanvas(1f);
        using var _ = world;
        var swither = world.Object("UI").With<CanvasSwither>(s => s.Canvas = canvas.Object).Object.GetComponent<CanvasSwither>()!;
        world.Frames(1);
        swither.SwitchOffCanvas();
        // The first three rows stop inside the two-second zoom; the 3 s row lets it finish, so
        // there the canvas is already hidden at 500 when it is switched on.
        Seconds(world, after, fps);

        swither.SwitchOnCanvas();
        Assert.True(canvas.Object.ActiveSelf);
        Assert.Equal(1f, canvas.ScaleFactor);
        // The zoom-out that was running does not come back to hide it.
        Seconds(world, 3f, fps);
        Assert.True(canvas.Object.ActiveSelf);
        Assert.Equal(1f, canvas.ScaleFactor);
    }

    /// <summary>
    /// The rows at 2.0 s and 2.1 s bracket the end of the zoom from 500. Starting factors of 1 and
    /// 0.5 are not above the target, so the canvas settles at 1 without a zoom.
    /// </summary>
    [Theory]
    // frame rate, starting factor, seconds, expected factor (none: still zooming), diamond shown
    [InlineData(60, 500f, 2.0f, float.NaN, false)]
    [InlineData(60, 500f, 2.1f, 1f, true)]
    [InlineData(30, 500f, 2.0f, float.NaN, false)]
    [InlineData(30, 500f, 2.1f, 1f, true)]
    [InlineData(144, 500f, 2.1f, 1f, true)]
    [InlineData(60, 1f, 0f, 1f, true)]
    [InlineData(60, 0.5f, 0f, 1f, true)]
    public void The_canvas_zooms_in_on_start_in_about_two_seconds_at_any_frame_rate_and_then_shows_the_diamond(
        int fps, float start, float seconds, float factor, bool shown)
    {
        var (world, canvas) = WorldWithCanvas(start);
        using var _ = world;
        var diamond = world.Object("diamond").Active(false).Object;
        // Wraps the existing canvas object, so the changer sits on the same object as the canvas
        // it scales.
        new Host.Scenes.ObjectBuilder(canvas.Object).With<CanvasScallerChanger>(c => c.diamond = diamond);
        // This single frame starts the component; the rows with 0 seconds get no other.
        world.Step(1f / fps);
        Seconds(world, seconds, fps);
        // NaN marks a zoom still under way. It is not equal to itself under ==, so it has to be
        // found with IsNaN.
        if (float.IsNaN(factor)) Assert.True(canvas.ScaleFactor > 1f);
        else Assert.Equal(factor, canvas.ScaleFactor, 3);
        Assert.Equal(shown, diamond.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void Zooming_out_takes_about_four_seconds_at_any_frame_rate(int fps)
    {
        var (world, canvas) = WorldWithCanvas(1f);
        using var _ = world;
        var diamond = world.Object("diamond").Object;
        new Host.Scenes.ObjectBuilder(canvas.Object).With<CanvasScallerChanger>(out var changer, c => c.diamond = diamond);
        world.Frames(1);
        changer.CanvasOff();
        Seconds(world, 4.1f, fps);
        // The upper bound just below 500 shows that the zoom has not ended yet, and until it ends
        // the diamond must stay visible. The 0.1 s that follows crosses the end.
        Assert.InRange(canvas.ScaleFactor, 450f, 499.99f);
        Assert.True(diamond.ActiveSelf);
        Seconds(world, 0.1f, fps);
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
        // Without a click image the blinker must leave the image alone, which the last branch
        // checks.
        var text = world.Object("Combo").Parent(canvas.Object).Label("Gem Combo")
            .With<FlashingText>(out var blinker, b => b.click = withClick ? image : null)
            .Object.GetComponent<Label>()!;
        world.Frames(1);

        blinker.StartBlink = true;
        int toggles = 0, clickToggles = 0;
        bool last = text.Enabled, lastClick = image.Enabled;
        // 90 frames are 1.5 s, longer than the one-second blink, so the final state is read after
        // it has ended. A change every 0.1 s gives about 10 toggles; 9 to 11 allows for one more
        // or less at the edges.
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
        // With a toggle every 0.1 s the image is hidden after 2 frames and back after 8 (0.13 s).
        // After 48 frames (0.8 s) the duration of 0.5 s is over and it stays hidden.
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
        // The object's own up axis in world space. The 90 degree tilt takes it away from the
        // world's up axis, so a turn about the wrong one would move it and fail the comparison.
        var axis = Vector3.Transform(new Vector3(0f, 1f, 0f), spinner.Rotation);
        world.Frames(45);
        Assert.Equal(axis, Vector3.Transform(new Vector3(0f, 1f, 0f), spinner.Rotation), new Near(1e-4f));
        var start = Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f);
        // The angle between two rotations is twice the arc cosine of their dot product. Abs is
        // needed because q and -q are the same rotation, and Clamp because rounding can push the
        // dot above 1, where Acos gives NaN. Here 45 frames are 0.75 s, and 0.75 × 120 = 90
        // degrees.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(start, spinner.Rotation)), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(90f, turned, 1);
    }

    [Fact]
    public void Random_scales_stay_in_their_ranges_and_a_closed_range_gives_its_value()
    {
        using var world = TestWorlds.Create();
        // The scales are random, so many stars are made to give a value outside its range a chance
        // to show. X has equal bounds and must come out as exactly 2.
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
        /// <summary>
        /// Vectors within the tolerance count as equal, and equal values must share a hash code; a
        /// constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
