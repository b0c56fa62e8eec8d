using System.Numerics;
using Stardrift.Host.Input;
using Stardrift.Host.Scenes;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Input;

public class InputStateTests
{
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

        world.Run(1);
        world.Input.FeedKey(Key.Space, true);
        world.Run(3);
        world.Input.FeedKey(Key.Space, false);
        world.Run(2);

        Assert.Equal(["", "downheld", "held", "held", "up", ""], a.Seen);
        Assert.Equal(a.Seen, b.Seen);   // every behaviour of a frame sees the same latch
    }

    [Fact]
    public void The_pointer_becomes_a_touch_that_begins_moves_rests_and_ends()
    {
        using var world = TestWorld.Create();
        var input = world.Input;
        var seen = new List<string>();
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

        input.SetVirtualAxis(InputState.Horizontal, 0.5f);
        Assert.Equal(0.5f, input.GetAxis(InputState.Horizontal));
        world.Step();
        Assert.Equal(-1f, input.GetAxis(InputState.Horizontal));

        input.PressVirtualButton(InputState.WeaponSwitch);
        world.Step();
        Assert.True(input.GetButtonDown(InputState.WeaponSwitch));
        world.Step();
        Assert.False(input.GetButtonDown(InputState.WeaponSwitch));
    }
}
