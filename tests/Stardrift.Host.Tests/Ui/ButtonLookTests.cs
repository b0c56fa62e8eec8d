/*
 * Checks the colour, hover flag and text opacity a button ends up with for given pointer and key
 * input, and how often its click event is raised. Each test builds its own fixture, puts one
 * button at (360, 640), feeds it frames or clicks, then reads the component and the latest draw
 * commands. The tests share nothing but the fixed colours, so they can run in any order.
 */
using Stardrift.Host.Rendering;
using Stardrift.Host.Ui;

namespace Stardrift.Host.Tests.Ui;

/// <summary>What a button looks like resting, under the pointer, held and when it cannot be pressed.</summary>
public class ButtonLookTests
{
    private static readonly Rgba Normal = new(0.2f, 0.4f, 0.8f);
    private static readonly Rgba Pressed = new(0.1f, 0.2f, 0.4f);
    private static readonly Rgba Disabled = new(0.3f, 0.3f, 0.3f, 0.7f);

    public enum State { Away, Over, Held, OverButDisabled }

    [Theory]
    [InlineData(State.Away, 0)]
    [InlineData(State.Over, 1)]
    [InlineData(State.Held, 2)]
    [InlineData(State.OverButDisabled, 3)]
    public void A_button_shows_its_state_and_its_text_dims_when_it_cannot_be_pressed(State state, int look)
    {
        var f = new UiFixture();
        var button = f.Element("Play", new(360, 640), new(300, 100)).Button(() => { }, Normal).Object.GetComponent<Button>()!;
        button.PressedColor = Pressed;
        button.DisabledColor = Disabled;
        f.World.Object("Text").Parent(button.Object).FillParent().Label("PLAY");
        button.Interactable = state != State.OverButDisabled;

        // The button covers x 210 to 510 and y 590 to 690, so (100, 100) is clear of it and (360,
        // 640) is its centre.
        var at = state == State.Away ? new System.Numerics.Vector2(100, 100) : new System.Numerics.Vector2(360, 640);
        f.Frame(state == State.Held, at);
        f.Frame(state == State.Held, at);

        // The theory's look number indexes this list, so the order must match the InlineData rows:
        // 1 is the lightened normal colour, 3 the disabled one.
        Rgba[] looks = [Normal, Button.Lighter(Normal), Pressed, Disabled];
        var shape = Assert.Single(f.Commands(UiDrawKind.RoundedRect));
        Assert.Equal(looks[look], shape.Color);
        // A held button and a disabled one both report no hover, even with the pointer on them.
        Assert.Equal(state == State.Over, button.IsHovered);
        var text = Assert.Single(f.Commands(UiDrawKind.Text));
        Assert.Equal(state == State.OverButDisabled ? Label.DisabledAlpha : 1f, text.Color.A, 3);
    }

    [Fact]
    public void Every_click_is_heard_once_whoever_makes_it()
    {
        var f = new UiFixture();
        var heard = new List<string>();
        f.Ui.ButtonClicked += b => heard.Add(b.Object.Name);
        var button = f.Element("Play", new(360, 640), new(300, 100)).Button(() => { }).Object.GetComponent<Button>()!;

        f.Tap(new(360, 640));
        button.Click();
        button.Interactable = false;
        button.Click();
        // The tap and the first Click() add one entry each; the Click() made after Interactable
        // went false adds none.
        Assert.Equal(["Play", "Play"], heard);
    }

    [Fact]
    public void A_resting_mouse_lights_no_button_once_the_keys_are_used_and_lights_it_again_when_it_moves()
    {
        var f = new UiFixture();
        var button = f.Element("Play", new(360, 640), new(300, 100)).Button(() => { }, Normal).Object.GetComponent<Button>()!;
        var over = new System.Numerics.Vector2(360, 640);
        f.Frame(false, over);
        f.Frame(false, over);
        Assert.True(button.IsHovered);

        // A key: the mouse stays where it was, the player is on the keyboard now.
        f.World.Input.FeedKey(Stardrift.Host.Input.Key.Down, true);
        f.Frame(false, over);
        f.World.Input.FeedKey(Stardrift.Host.Input.Key.Down, false);
        f.Frame(false, over);
        Assert.False(button.IsHovered);
        Assert.Equal(Normal, Assert.Single(f.Commands(UiDrawKind.RoundedRect)).Color);

        // Four reference pixels keep the pointer well inside the button, so it is the movement
        // that brings the hover back, not a fresh entry.
        f.Frame(false, over + new System.Numerics.Vector2(4, 0));
        Assert.True(button.IsHovered);
    }
}
