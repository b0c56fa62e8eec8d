/*
 * Checks how input fed between frames becomes the state that a frame reads. A test feeds keys,
 * pointer positions or text to the world's input and then steps the world; the step latches what
 * was fed, and behaviours read it in FrameStep. A press and release that fall between the same two
 * frames are spread over the following frames, so short taps are not lost. Small watcher
 * behaviours note what each frame saw, which lets a test compare a whole run as one list.
 */
using System.Numerics;
using Stardrift.Host.Input;
using Stardrift.Host.Scenes;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// Adds one entry per frame by joining the states that hold. The first frame of a press
    /// therefore reads "downheld", and a frame without any reads as an empty string.
    /// </summary>
    private sealed class KeyWatcher : Behaviour
    {
        public readonly List<string> Seen = new();

        protected internal override void FrameStep()
        {
            var input = World.Input;
            Seen.Add($"{(input.GetKeyDown(Key.Space) ? "down" : "")}{(input.GetKey(Key.Space) ? "held" : "")}{(input.GetKeyUp(Key.Space) ? "up" : "")}");
        }
    }

    [Fact]
    public void A_key_reads_pressed_only_in_its_first_frame_and_released_only_in_the_frame_after()
    {
        using var world = TestWorld.Create();
        var a = world.Object("a").With<KeyWatcher>().Object.GetComponent<KeyWatcher>()!;
        var b = world.Object("b").With<KeyWatcher>().Object.GetComponent<KeyWatcher>()!;

        // One idle frame, three with the key down and two after its release give the six entries
        // expected below.
        world.Run(1);
        world.Input.FeedKey(Key.Space, true);
        world.Run(3);
        world.Input.FeedKey(Key.Space, false);
        world.Run(2);

        Assert.Equal(["", "downheld", "held", "held", "up", ""], a.Seen);
        Assert.Equal(a.Seen, b.Seen);   // every behaviour of a frame sees the same latch
    }

    // Each string is what was fed between two frames: "+" a press, "-" a release, "" nothing.
    [Theory]
    [InlineData(new[] { "+-", "", "" }, new[] { "downheld", "up", "" })]              // a tap inside one frame
    [InlineData(new[] { "+-+-", "", "" }, new[] { "downheld", "up", "" })]            // two taps read as one
    [InlineData(new[] { "+-+", "", "-" }, new[] { "downheld", "held", "up" })]        // tapped, then held down
    [InlineData(new[] { "+", "-+-", "", "" }, new[] { "downheld", "up", "downheld", "up" })] // released and tapped again while held
    [InlineData(new[] { "+-", "+-", "", "" }, new[] { "downheld", "up", "downheld", "up" })] // a tap in each of two frames
    [InlineData(new[] { "+", "-+", "" }, new[] { "downheld", "up", "downheld" })]            // released and held again
    public void A_key_pressed_and_released_between_two_frames_reads_as_held_for_one_frame(string[] fed, string[] seen)
    {
        using var world = TestWorld.Create();
        var watcher = world.Object("a").With<KeyWatcher>().Object.GetComponent<KeyWatcher>()!;
        // This frame runs before anything is fed; its empty entry is the one skipped in the
        // comparison.
        world.Run(1);
        // Take "+" and then "-+-": frame one reads the press. In frame two only the release shows,
        // and the new tap waits, so frame three reads "downheld" and frame four "up", though
        // nothing more was fed.
        foreach (var between in fed)
        {
            foreach (char c in between) world.Input.FeedKey(Key.Space, c == '+');
            world.Step();
        }
        Assert.Equal(seen, watcher.Seen.Skip(1));
    }

    [Fact]
    public void A_focus_loss_forgets_a_press_that_was_not_yet_read()
    {
        // Without ReleaseAll the tap and the click would both show in the next step, as the tests
        // around this one prove.
        using var world = TestWorld.Create();
        world.Input.FeedKey(Key.Space, true);
        world.Input.FeedKey(Key.Space, false);
        world.Input.FeedPointer(true, new Vector2(5, 5));
        world.Input.FeedPointer(false, new Vector2(5, 5));
        world.Input.ReleaseAll();
        world.Step();
        Assert.False(world.Input.GetKeyDown(Key.Space));
        Assert.Equal(0, world.Input.TouchCount);
    }

    [Fact]
    public void A_click_between_two_frames_begins_a_touch_where_it_was_pressed_and_ends_it_next_frame()
    {
        using var world = TestWorld.Create();
        var input = world.Input;
        // The release is held back for a frame, so a click shorter than a frame still has a
        // beginning and an end. The touch begins at the pressed position, not at 130, 220 where
        // the button was let go.
        input.FeedPointer(true, new Vector2(100, 200));
        input.FeedPointer(false, new Vector2(130, 220));
        world.Step();
        Assert.Equal((1, TouchPhase.Began, new Vector2(100, 200)), (input.TouchCount, input.GetTouch(0).Phase, input.GetTouch(0).Position));
        world.Step();
        Assert.Equal((1, TouchPhase.Ended), (input.TouchCount, input.GetTouch(0).Phase));
        world.Step();
        Assert.Equal(0, input.TouchCount);

        // Held, then let go and clicked again before the next frame: the touch ends, then a new one begins and ends.
        input.FeedPointer(true, new Vector2(10, 10));
        world.Step();
        // Three changes in one gap need three frames to be read: the old touch ends at 10, 10,
        // then the new one begins and ends at 50, 60.
        input.FeedPointer(false, new Vector2(10, 10));
        input.FeedPointer(true, new Vector2(50, 60));
        input.FeedPointer(false, new Vector2(50, 60));
        var phases = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            world.Step();
            phases.Add(input.TouchCount == 0 ? "none" : $"{input.GetTouch(0).Phase} {input.GetTouch(0).Position}");
        }
        Assert.Equal(["Ended <10, 10>", "Began <50, 60>", "Ended <50, 60>"], phases);
    }

    [Fact]
    public void The_pointer_becomes_a_touch_that_begins_moves_rests_and_ends()
    {
        using var world = TestWorld.Create();
        var input = world.Input;
        var seen = new List<string>();
        // Feeds the pointer in each frame, even when nothing changed, which is what produces
        // "Stationary". The delta counts from the frame before: from 100,200 to 110,195 is 10,-5.
        void Frame(bool down, float x, float y)
        {
            input.FeedPointer(down, new Vector2(x, y));
            world.Step();
            seen.Add(input.TouchCount == 0 ? "none"
                : $"{input.GetTouch(0).Phase} {input.GetTouch(0).Position.X},{input.GetTouch(0).Position.Y} d{input.GetTouch(0).DeltaPosition.X},{input.GetTouch(0).DeltaPosition.Y}");
        }

        Frame(false, 0, 0);
        Frame(true, 100, 200);
        Frame(true, 100, 200);
        Frame(true, 110, 195);
        Frame(true, 110, 195);
        Frame(false, 110, 195);
        Frame(false, 110, 195);

        Assert.Equal(
        [
            "none",
            "Began 100,200 d0,0",
            "Stationary 100,200 d0,0",
            "Moved 110,195 d10,-5",
            "Stationary 110,195 d0,0",
            "Ended 110,195 d0,0",
            "none",
        ], seen);
    }

    [Fact]
    public void On_screen_controls_answer_before_the_keyboard_for_one_frame()
    {
        using var world = TestWorld.Create();
        var input = world.Input;
        input.FeedKey(Key.Left, true);
        world.Step();
        Assert.Equal(-1f, input.GetAxis(InputState.Horizontal));

        // The virtual axis answers at once, without a step, and beats the held arrow key. The next
        // step drops it, so a control must set it again in each frame to keep steering.
        input.SetVirtualAxis(InputState.Horizontal, 0.5f);
        Assert.Equal(0.5f, input.GetAxis(InputState.Horizontal));
        world.Step();
        Assert.Equal(-1f, input.GetAxis(InputState.Horizontal));

        // The button is read after a step, and is down for that one frame only.
        input.PressVirtualButton(InputState.WeaponSwitch);
        world.Step();
        Assert.True(input.GetButtonDown(InputState.WeaponSwitch));
        world.Step();
        Assert.False(input.GetButtonDown(InputState.WeaponSwitch));
    }

    /// <summary>
    /// Writes characters as they are and edits in brackets, so the order between the two kinds
    /// stays visible in one string.
    /// </summary>
    private sealed class TypingWatcher : Behaviour
    {
        public readonly List<string> Seen = new();

        protected internal override void FrameStep()
        {
            var text = "";
            foreach (var stroke in World.Input.TypedText)
                text += stroke.Edit == TextEdit.Character ? stroke.Character.ToString() : "[" + stroke.Edit + "]";
            Seen.Add(text);
        }
    }

    /// <summary>
    /// An endless source whose frames set only the time and the screen size and carry no typing.
    /// </summary>
    private sealed class StillFrames : IFrameSource
    {
        public bool TryNext(out FrameInput frame)
        {
            frame = new FrameInput { DeltaTime = FrameInput.FixedFrame, ScreenWidth = 720, ScreenHeight = 1280 };
            return true;
        }
    }

    [Fact]
    public void Typing_fed_between_frames_is_read_in_order_by_the_next_frame_alone()
    {
        using var world = TestWorld.Create();
        var watcher = world.Object("w").With<TypingWatcher>().Object.GetComponent<TypingWatcher>()!;
        // The first of the two frames receives all the strokes in the order fed, and the second
        // none, because strokes last for one frame.
        world.Input.FeedText('a');
        world.Input.FeedTextEdit(TextEdit.Left);
        world.Input.FeedText("b\u0001c".AsSpan());   // a control character pasted is dropped
        world.Input.FeedTextEdit(TextEdit.Character);  // an edit that is no edit is dropped
        world.Run(2);
        world.Input.FeedText('d');
        world.Input.ReleaseAll();                     // the window lost focus: nothing typed is kept
        world.Run(1);
        Assert.Equal(["a[Left]bc", "", ""], watcher.Seen);
    }

    [Fact]
    public void A_long_paste_is_cut_to_the_most_strokes_a_frame_keeps()
    {
        using var world = TestWorld.Create();
        // The paste alone fills the list, with 50 characters too many. The Home edit fed
        // afterwards finds no room either, so the length stays exactly at the limit.
        world.Input.FeedText(new string('x', InputState.MaxStrokesPerFrame + 50).AsSpan());
        world.Input.FeedTextEdit(TextEdit.Home);
        world.Run(1);
        Assert.Equal(InputState.MaxStrokesPerFrame, world.Input.TypedText.Length);
    }

    [Fact]
    public void A_replay_playing_back_types_nothing_the_window_typed()
    {
        using var world = TestWorld.Create();
        var watcher = world.Object("w").With<TypingWatcher>().Object.GetComponent<TypingWatcher>()!;
        // Once the world has a frame source, its frames supply the input, and the letter fed by
        // the window must not reach the behaviour.
        world.Door.Source = new StillFrames();
        world.Input.FeedText('a');
        world.Run(1);
        Assert.Equal([""], watcher.Seen);
    }
}
