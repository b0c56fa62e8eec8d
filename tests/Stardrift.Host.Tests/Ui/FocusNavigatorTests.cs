using System.Numerics;
using Stardrift.Host.Input;
using Stardrift.Host.Ui;

namespace Stardrift.Host.Tests.Ui;

public class FocusNavigatorTests
{
    /// <summary>
    /// A grid made in a shuffled order, so creation order and position disagree:
    /// <code>
    ///   TL   TR      (y 900)
    ///   ML   MR      (y 640)
    ///      B         (y 380, centred)
    /// </code>
    /// </summary>
    private static UiFixture Grid()
    {
        var f = new UiFixture();
        f.Element("B", new(360, 380), new(300, 90)).Button();
        f.Element("MR", new(520, 640), new(200, 90)).Button();
        f.Element("TL", new(200, 900), new(200, 90)).Button();
        f.Element("ML", new(200, 640), new(200, 90)).Button();
        f.Element("TR", new(520, 900), new(200, 90)).Button();
        f.World.Step();
        return f;
    }

    private static void Press(UiFixture f, Key key, bool shift = false)
    {
        if (shift) f.World.Input.FeedKey(Key.LeftShift, true);
        f.World.Input.FeedKey(key, true);
        f.World.Step();
        f.World.Input.FeedKey(key, false);
        f.World.Input.FeedKey(Key.LeftShift, false);
        f.World.Step();
    }

    private static string? Focused(UiFixture f) => f.Ui.Focus.FocusedObject?.Name;

    [Theory]
    [InlineData("TL", Key.Right, "TR")]
    [InlineData("TL", Key.Down, "ML")]
    [InlineData("ML", Key.Down, "B")]
    [InlineData("MR", Key.Down, "B")]
    [InlineData("MR", Key.Left, "ML")]
    [InlineData("B", Key.Up, "ML")]      // equally near: the first in reading order
    [InlineData("TL", Key.Up, "B")]      // off the top edge: round to the bottom row, not the nearer middle one
    [InlineData("MR", Key.Up, "TR")]
    [InlineData("B", Key.Down, "TL")]    // off the bottom edge: round to the top row
    [InlineData("TR", Key.Right, "TL")]  // off the right edge: round to the left of the row
    [InlineData("TL", Key.S, "ML")]      // the steering keys move the focus too
    [InlineData("TL", Key.D, "TR")]
    [InlineData("ML", Key.PadUp, "TL")]  // and the direction pad
    public void The_focus_moves_to_the_neighbour_by_position_not_by_creation_order(string from, Key key, string to)
    {
        var f = Grid();
        Assert.True(f.Ui.Focus.Focus(f.World.Find(from)!.GetComponent<Button>()!));
        Press(f, key);
        Assert.Equal(to, Focused(f));
    }

    /// <summary>
    /// Three buttons over two over one wide box, as the options lay out their steering schemes, sign-in and server
    /// address: the middle of three leads down to the row under it, not past it to the box straight below.
    /// </summary>
    [Theory]
    [InlineData("Middle", Key.Down, "SignIn")]
    [InlineData("Left", Key.Down, "SignIn")]
    [InlineData("Right", Key.Down, "SignOut")]
    [InlineData("SignOut", Key.Down, "Box")]
    [InlineData("Box", Key.Up, "SignIn")]
    [InlineData("SignIn", Key.Up, "Middle")]   // both above share some width: the nearer centre
    public void Moving_up_or_down_goes_to_the_next_row_that_shares_some_width_before_anything_further(string from, Key key, string to)
    {
        var f = new UiFixture();
        f.Element("Left", new(150, 900), new(190, 90)).Button();
        f.Element("Middle", new(360, 900), new(190, 90)).Button();
        f.Element("Right", new(570, 900), new(190, 90)).Button();
        f.Element("SignIn", new(260, 780), new(200, 90)).Button();
        f.Element("SignOut", new(470, 780), new(200, 90)).Button();
        f.Element("Box", new(360, 620), new(560, 80)).Button();
        f.World.Step();
        Assert.True(f.Ui.Focus.Focus(f.World.Find(from)!.GetComponent<Button>()!));
        Press(f, key);
        Assert.Equal(to, Focused(f));
    }

    [Fact]
    public void Tab_goes_forward_in_reading_order_and_shift_tab_back_round_the_ends()
    {
        var f = Grid();
        Assert.Equal("TL", Focused(f)); // the highest, leftmost one opens
        var seen = new List<string?>();
        for (int i = 0; i < 5; i++)
        {
            Press(f, Key.Tab);
            seen.Add(Focused(f));
        }
        Assert.Equal(["TR", "ML", "MR", "B", "TL"], seen);
        Press(f, Key.Tab, shift: true);
        Assert.Equal("B", Focused(f));
    }

    [Fact]
    public void The_stick_moves_one_step_per_push_past_the_edge()
    {
        var f = Grid();
        f.World.Input.FeedStick(new Vector2(0f, -1f));
        for (int i = 0; i < 10; i++) f.World.Step(); // held down: still one step
        Assert.Equal("ML", Focused(f));
        f.World.Input.FeedStick(Vector2.Zero);
        f.World.Step();
        f.World.Input.FeedStick(new Vector2(0f, -0.9f));
        f.World.Step();
        Assert.Equal("B", Focused(f));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.PadSouth)]
    public void Confirm_presses_the_focused_button_only(Key key)
    {
        var f = Grid();
        Press(f, Key.Down);
        Press(f, key);
        Assert.Equal(1, f.World.Find("ML")!.GetComponent<Button>()!.Clicks);
        Assert.Equal(0, f.World.Find("TL")!.GetComponent<Button>()!.Clicks);
    }

    [Fact]
    public void A_panel_on_top_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        var f = Grid();
        Press(f, Key.Right);
        var panel = f.World.Object("Panel").Parent(f.Canvas).FillParent().Panel().Object;
        f.Element("Ok", new(360, 500), new(200, 90), panel).Button();
        f.Element("Close", new(360, 300), new(200, 90), panel).Button().Object.GetComponent<Button>()!.IsBack = true;
        f.World.Step();
        Assert.Equal("Ok", Focused(f));
        Press(f, Key.Up); // round to the bottom: the buttons below the panel are out of reach
        Assert.Equal("Close", Focused(f));

        panel.SetActive(false);
        f.World.Step();
        Assert.Equal("TR", Focused(f)); // back where it was before the panel opened
    }

    [Fact]
    public void Leaving_pages_opened_one_over_another_returns_the_focus_to_each_button_that_opened_them()
    {
        var f = Grid();
        Press(f, Key.Down);
        Assert.Equal("ML", Focused(f));
        var options = f.World.Object("Options").Parent(f.Canvas).FillParent().Panel().Object;
        f.Element("Volume", new(360, 800), new(200, 90), options).Button();
        f.Element("Controls", new(360, 500), new(200, 90), options).Button();
        f.World.Step();
        Assert.Equal("Volume", Focused(f));
        Press(f, Key.Down);
        Assert.Equal("Controls", Focused(f));

        var controls = f.World.Object("ControlsPage").Parent(f.Canvas).FillParent().Panel().Object;
        f.Element("Key", new(360, 700), new(200, 90), controls).Button();
        f.World.Step();
        Assert.Equal("Key", Focused(f));

        controls.SetActive(false);
        f.World.Step();
        Assert.Equal("Controls", Focused(f));
        options.SetActive(false);
        f.World.Step();
        Assert.Equal("ML", Focused(f));

        // Opened afresh, a page starts at its opening element again, not where it was left before.
        options.SetActive(true);
        f.World.Step();
        Assert.Equal("Volume", Focused(f));
    }

    [Fact]
    public void A_remembered_button_that_left_the_scene_is_forgotten()
    {
        var f = Grid();
        Press(f, Key.Right);
        var tr = f.World.Find("TR")!;
        var panel = f.World.Object("Panel").Parent(f.Canvas).FillParent().Panel().Object;
        f.Element("Ok", new(360, 500), new(200, 90), panel).Button();
        f.World.Step();
        f.World.Destroy(tr);
        f.World.Step();
        panel.SetActive(false);
        f.World.Step();
        Assert.Equal("TL", Focused(f));
    }

    [Fact]
    public void The_back_key_presses_the_panels_way_back_and_focus_first_wins_the_opening()
    {
        var f = new UiFixture();
        int back = 0;
        f.Element("Top", new(360, 900), new(200, 90)).Button();
        f.Element("Play", new(360, 640), new(200, 90)).Button().Object.GetComponent<Button>()!.FocusFirst = true;
        f.Element("Back", new(360, 300), new(200, 90)).Button(() => back++).Object.GetComponent<Button>()!.IsBack = true;
        f.World.Step();
        Assert.Equal("Play", Focused(f));
        Press(f, Key.Escape);
        Press(f, Key.PadEast);
        Assert.Equal(2, back);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_and_up_and_down_leave_it()
    {
        var f = new UiFixture();
        var slider = f.Element("Volume", new(360, 640), new(400, 40)).Slider(10f, 5f).Object.GetComponent<Slider>()!;
        slider.WholeNumbers = true;
        f.Element("Back", new(360, 400), new(200, 90)).Button();
        f.World.Step();
        Assert.Equal("Volume", Focused(f));
        Press(f, Key.Right);
        Press(f, Key.Right);
        Press(f, Key.A);
        Assert.Equal(6f, slider.Value);
        Press(f, Key.Down);
        Assert.Equal("Back", Focused(f));
    }

    [Fact]
    public void Buttons_off_the_navigation_and_disabled_ones_never_take_the_focus()
    {
        var f = new UiFixture();
        f.Element("Pause", new(100, 1200), new(80, 80)).Button().Object.GetComponent<Button>()!.Navigable = false;
        f.Element("Sold", new(360, 800), new(200, 90)).Button().Object.GetComponent<Button>()!.Interactable = false;
        f.World.Step();
        Assert.Null(f.Ui.Focus.Focused);
        Assert.Empty(f.Commands(UiDrawKind.Outline));
        Press(f, Key.Enter);
        Assert.Equal(0, f.World.Find("Pause")!.GetComponent<Button>()!.Clicks);
    }

    [Fact]
    public void The_focused_button_is_outlined_round_its_own_rectangle()
    {
        var f = Grid();
        Press(f, Key.Down);
        var outline = Assert.Single(f.Commands(UiDrawKind.Outline));
        var ml = f.World.Find("ML")!.GetComponent<UiRect>()!.ScreenRect;
        // The draw list's y runs down from the top; the outline encloses the button with a margin.
        Assert.True(outline.Left < ml.X && outline.Left + outline.Width > ml.X + ml.Width);
        float top = 1280f - (ml.Y + ml.Height);
        Assert.True(outline.Top < top && outline.Top + outline.Height > top + ml.Height);
        Assert.True(outline.Stroke >= 2f);
    }
}
