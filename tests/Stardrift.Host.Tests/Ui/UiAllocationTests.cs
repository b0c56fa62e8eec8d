/*
 * Checks that a warmed-up UI frame, one World.Step plus one BuildDrawList, allocates zero managed
 * bytes on the calling thread. Each test builds a scene, plays 60 frames so that buffers can reach
 * their working size, reads the thread's allocation counter, plays 300 more and reads it again.
 * The closing assertions on clicks, stick or text show that input really reached the widgets,
 * since an idle UI could pass the byte check too. Setup and component lookups must stay outside
 * the two counter readings.
 */
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Host.Tests.Ui;

public class UiAllocationTests
{
    private sealed class HudGui : Behaviour
    {
        public int Clicks;

        protected internal override void OnGui()
        {
            var gui = Gui.For(World);
            gui.Label(new UiBox(10, 70, 300, 30), "Rewards");
            if (gui.Button(new UiBox(10, 10, 150, 50), "Show Ad")) Clicks++;
        }
    }

    /// <summary>
    /// Only what stands in this scene gets measured, so a new widget is covered once it is added
    /// here. Positions are reference units; the 1080 x 1920 screen multiplies them by 1.5.
    /// </summary>
    private static UiFixture BuildHud()
    {
        var f = new UiFixture(1080, 1920);
        var w = f.World;
        w.Object("Back").Parent(f.Canvas).FillParent().Panel(new Rgba(0, 0, 0, 0.3f));
        f.Element("Score", new(360, 1220), new(400, 60)).Label("00012345", 48, bold: true);
        f.Element("Health", new(200, 1150), new(300, 30)).Slider(10f, 7f, interactable: false);
        f.Element("Volume", new(200, 1100), new(300, 30)).Slider(1f, 0.5f, changed: static _ => { });
        f.Element("Pause", new(650, 1200), new(100, 100)).Button(static () => { }).Label("II");
        f.Element("Gem", new(100, 1000), new(60, 60)).Image(Rgba.White, UiShape.Ring, 0.7f);
        f.Element("Stick", new(150, 150), new(200, 200)).Joystick(100f);
        f.Element("Pad", new(570, 150), new(240, 240)).DirectionPad();
        f.Element("Switch", new(600, 400), new(100, 100)).Image(Rgba.White, UiShape.Circle).VirtualButton();
        var hazard = w.Object("Hazard").At(1, 0, 3).WorldCanvas(new(80, 10));
        w.Object("Bar").Parent(hazard).FillParent().Slider(3f, 2f, interactable: false);
        w.Object("Hud").With<HudGui>();
        return f;
    }

    [Theory]
    [InlineData(false)] // a finger holds the joystick deflected: the held path runs every frame
    [InlineData(true)]  // a finger keeps tapping the pause button and dragging the volume slider
    public void FramesAllocateNothingInSteadyState(bool interact)
    {
        var f = BuildHud();
        var ui = f.Ui;
        var stick = f.World.Find("Stick")!.GetComponent<OnScreenJoystick>()!;
        var pause = f.World.Find("Pause")!.GetComponent<Button>()!;

        void Play(int frames)
        {
            // An interact cycle lasts 20 frames: 0-4 press Pause, 5-9 release it, 10-18 drag along
            // Volume from x 200 to 280, and 19 lets go at 290, still inside the slider's 50 to 350
            // span. Both frame counts are multiples of 20, so each Play ends with the pointer up.
            for (int i = 0; i < frames; i++)
            {
                // Pressing at the stick's centre and then holding 50 right and 20 up of it gives
                // the positive Value.X asserted below.
                if (!interact) f.World.Input.FeedPointer(true, f.Screen(i == 0 ? new(150, 150) : new(200, 170)));
                else if (i % 20 < 10) f.World.Input.FeedPointer(i % 20 < 5, f.Screen(new(650, 1200)));
                else f.World.Input.FeedPointer(i % 20 < 19, f.Screen(new(100 + 10 * (i % 20), 1100)));
                f.World.Step();
                ui.BuildDrawList();
            }
        }

        Play(60);
        int clicks = pause.Clicks;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 300 frames are 15 cycles with one Pause click each.
        if (interact) Assert.Equal(clicks + 15, pause.Clicks);
        else Assert.True(stick.Held && stick.Value.X > 0f);
    }

    [Fact]
    public void A_text_field_being_edited_and_typed_into_allocates_nothing_per_frame()
    {
        var f = new UiFixture();
        var field = f.Element("Field", new(360, 640), new(500, 70)).TextField("http://", 64).Object.GetComponent<TextField>()!;
        f.World.Step();
        f.Tap(new(360, 640));
        Assert.True(field.IsEditing);

        // Typing and taking back a character every frame, with the caret moved about: the box's buffer is reused.
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (i % 2 == 0) f.World.Input.FeedText('x');
                else f.World.Input.FeedTextEdit(Stardrift.Host.Input.TextEdit.Backspace);
                if (i % 7 == 0) f.World.Input.FeedTextEdit(Stardrift.Host.Input.TextEdit.End);
                f.World.Step();
                f.Ui.BuildDrawList();
            }
        }

        Play(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(field.IsEditing);
        Assert.Equal("http://", field.Shown);
    }
}
