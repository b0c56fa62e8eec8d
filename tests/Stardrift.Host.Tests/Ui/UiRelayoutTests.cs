/*
 * Checks that a relaid-out UI ends up looking the same as one built fresh, by turning a screen
 * into a list of text lines and comparing lists. Screen.Build makes the test screen, ChangeTable
 * holds named edits to it, and the main theory applies an edit both to a screen that has already
 * played frames and to a new one. Shown and Looks turn the draw list, hit tests and focus reach
 * into those lines. The other tests cover what happens between frames (drawing without a step,
 * letting destroyed objects be collected) and looks that follow the pointer. Each test builds its
 * own world, so an edit in one case can't leak into the next.
 */
using System.Globalization;
using System.Numerics;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Host.Tests.Ui;

/// <summary>
/// A canvas is laid out again only when something under it changed. Every change below is made to a screen that has
/// already been laid out, and what is drawn, what the pointer hits and what the focus can reach afterwards must be
/// exactly what a screen built with the change from the start shows: a change the layout missed shows as a stale
/// frame here.
/// </summary>
public class UiRelayoutTests
{
    private static readonly Rgba Blue = new(0.2f, 0.4f, 0.8f);

    /// <summary>A HUD, a hidden pause panel with a button, a scaled badge, a slider and a second canvas on top.</summary>
    private sealed class Screen
    {
        public required UiFixture F;
        public required Label Score;
        public required UiImage Bar;
        public required SceneObject Badge;
        public required SceneObject Pause;
        public required SceneObject Resume;
        public required Slider Volume;
        public required SceneObject Overlay;
        public required SceneObject Boss;

        public World World => F.World;

        /// <summary>
        /// Plays no frame itself, so the caller decides whether a change lands before the first
        /// layout or after it. The main theory depends on that difference.
        /// </summary>
        public static Screen Build()
        {
            var f = new UiFixture();
            var score = f.Element("Score", new(360, 1220), new(300, 60)).Label("00000").Object.GetComponent<Label>()!;
            var bar = f.Element("Bar", new(360, 1150), new(400, 30)).Image(Blue, fill: 0.5f).Object.GetComponent<UiImage>()!;
            var badge = f.Element("Badge", new(100, 1100), new(80, 80)).Image(Blue, UiShape.Circle).Object;
            f.World.Object("Star").Parent(badge).FillParent().Label("*");
            var volume = f.Element("Volume", new(360, 200), new(500, 40)).Slider(10f, 5f).Object.GetComponent<Slider>()!;

            // Starts hidden, so showing it brings in a whole subtree that was inactive when the
            // first frames ran. With its centre at (360, 640) and size 600 by 700, its lower left
            // corner is at (60, 290).
            var pause = f.Element("Pause", new(360, 640), new(600, 700)).Panel().Active(false).Object;
            // Placed from the panel's lower left corner: (60, 290) + (300, 410) puts its centre at
            // (360, 700), the point the hit tests use.
            var resume = f.Element("Resume", new(300, 410), new(300, 100), pause).Button(() => { }, Blue).Object;
            f.World.Object("Text").Parent(resume).FillParent().Label("RESUME");
            // Inactive in its own right, so activating the panel alone still leaves this line
            // hidden.
            var deep = f.Element("Hint", new(300, 110), new(500, 50), pause).Active(false).Object;
            f.World.Object("Line").Parent(deep).FillParent().Label("Press to go on");

            var overlay = f.World.Object("Overlay").Canvas(sortOrder: 1).Object;
            f.World.Object("Toast").Parent(overlay).UiRect(new(0.5f, 0f), new(0.5f, 0f), new(0, 40), new(600, 60)).Label("Saved");

            var boss = f.World.Object("Boss").At(2f, 0f, 3f).Object;
            // Hangs from an object in the scene, so where it appears depends on that object and on
            // the camera, and moving either must show although no UI element was touched.
            var healthBar = f.World.Object("HealthBar").Parent(boss).WorldCanvas(new(200, 20), sortOrder: 2).Object;
            f.World.Object("Fill").Parent(healthBar).FillParent().Image(new Rgba(1f, 0.2f, 0.2f));

            return new Screen
            {
                F = f, Score = score, Bar = bar, Badge = badge, Pause = pause, Resume = resume,
                Volume = volume, Overlay = overlay, Boss = boss,
            };
        }
    }

    /// <summary>
    /// Hands out names, which the theory looks up again in ChangeTable. It is a property, evaluated
    /// on use: a static field initialised here would run before ChangeTable below it and find null.
    /// </summary>
    public static TheoryData<string> Changes => new(ChangeTable.Keys);

    private static readonly Dictionary<string, Action<Screen>> ChangeTable = new()
    {
        ["text changed"] = s => s.Score.Text = "00120",
        ["number shown without a string"] = s => s.Score.SetNumber(42, "D5"),
        ["text grown past its buffer"] = s => s.Score.Text = new string('9', 40),
        ["text emptied"] = s => s.Score.Text = "",
        ["text changed twice and its colour too"] = s =>
        {
            // Three edits with no frame between them: the last text, "00002", must be drawn in the
            // new colour, with neither edit hiding the other.
            s.Score.Text = "00001";
            s.Score.Color = new Rgba(1f, 0.5f, 0f);
            s.Score.SetNumber(2, "D5");
        },
        ["text changed as its rect moved"] = s =>
        {
            // The new text must appear at the new place. Refreshing the text alone would leave it
            // around the old centre, (360, 1220).
            s.Score.Text = "00300";
            s.Score.Object.GetComponent<UiRect>()!.Position = new(300, 1180);
        },
        ["text changed on a canvas drawn under a zoomed one"] = s =>
        {
            // Two canvases change in the same frame for different reasons, one in scale and the
            // other in the text of a single label. Handling one must not lose the other.
            s.F.Canvas.GetComponent<Canvas>()!.ScaleFactor = 0.8f;
            s.Overlay.FindChild("Toast")!.GetComponent<Label>()!.Text = "Not saved";
        },
        ["panel shown"] = s => s.Pause.SetActive(true),
        ["panel and a line inside it shown"] = s =>
        {
            s.Pause.SetActive(true);
            s.Pause.FindChild("Hint")!.SetActive(true);
        },
        ["window resized"] = s =>
        {
            s.World.Platform.ScreenWidth = 1280;
            s.World.Platform.ScreenHeight = 720;
        },
        ["text size set"] = s => s.F.Ui.TextScale = 1.5f,
        ["smallest text size set"] = s => s.F.Ui.MinTextPixels = 40f,
        ["rect moved"] = s => s.Badge.GetComponent<UiRect>()!.Position = new(200, 1000),
        ["rect resized"] = s => s.Badge.GetComponent<UiRect>()!.Size = new(120, 40),
        ["rect stretched"] = s => s.Badge.GetComponent<UiRect>()!.Stretch = true,
        ["object scaled"] = s => s.Badge.LocalScale = new Vector3(1.5f),
        ["object turned"] = s => s.Badge.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), 1f),
        ["colour changed"] = s => s.Bar.Color = new Rgba(1f, 1f, 0f),
        ["fill changed"] = s => s.Bar.FillAmount = 0.25f,
        ["colour made see-through"] = s => s.Bar.Color = Rgba.Clear,
        ["slider handle given a colour"] = s => s.Volume.HandleColor = new Rgba(1f, 1f, 1f),
        ["element disabled"] = s => s.Bar.Enabled = false,
        ["object hidden"] = s => s.Badge.SetActive(false),
        ["object destroyed"] = s => s.World.Destroy(s.Badge),
        ["object added"] = s => s.F.Element("Lives", new(620, 1220), new(100, 60)).Label("3"),
        ["object moved under the panel"] = s =>
        {
            // The panel is shown first so that the new parent is active. The badge keeps its rect
            // position (100, 1100), now measured from the panel's corner, which moves its centre
            // to (160, 1390), above the 1280 high screen.
            s.Pause.SetActive(true);
            s.Badge.SetParent(s.Pause, keepWorldPosition: false);
        },
        ["slider value set"] = s => s.Volume.Value = 8f,
        ["slider range set"] = s => s.Volume.MaxValue = 20f,
        ["button made unpressable"] = s =>
        {
            // While the panel is hidden its button is neither drawn nor within reach, so the panel
            // has to be shown for the flag to matter.
            s.Pause.SetActive(true);
            s.Resume.GetComponent<Button>()!.Interactable = false;
        },
        ["button taken off the focus"] = s =>
        {
            s.Pause.SetActive(true);
            s.Resume.GetComponent<Button>()!.Navigable = false;
        },
        ["slider taken off the focus"] = s => s.Volume.Navigable = false,
        ["canvas zoomed"] = s => s.F.Canvas.GetComponent<Canvas>()!.ScaleFactor = 1.25f,
        ["canvas put under another"] = s => s.Overlay.GetComponent<Canvas>()!.SortOrder = -1,
        ["canvas hidden"] = s => s.Overlay.SetActive(false),
        ["canvas disabled"] = s => s.Overlay.GetComponent<Canvas>()!.Enabled = false,
        ["canvas destroyed"] = s => s.World.Destroy(s.Overlay),
        ["world canvas's object moved"] = s => s.Boss.Position = new Vector3(-3f, 0f, -2f),
        ["camera moved"] = s => s.World.Camera.Position = new Vector3(1f, 20f, 1f),
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_a_laid_out_screen_shows_as_if_the_screen_had_been_built_with_it(string change)
    {
        var apply = ChangeTable[change];

        var changed = Screen.Build();
        // The second step runs with nothing changed, so the edit meets a screen at rest and not
        // one still on its first layout.
        changed.World.Step();
        changed.World.Step();
        var before = Shown(changed);
        apply(changed);
        changed.World.Step();
        changed.World.Step();

        var fresh = Screen.Build();
        // Applied before the first step, so no earlier layout exists that could be left stale.
        // This screen is the reference for the other.
        apply(fresh);
        fresh.World.Step();
        fresh.World.Step();

        var after = Shown(changed);
        // Guards the comparison below: an edit with no visible effect would match the fresh screen
        // even if the layout had ignored it.
        Assert.NotEqual(before, after);
        Assert.Equal(Shown(fresh), after);
    }

    [Fact]
    public void A_change_made_between_frames_is_drawn_by_the_window_at_once()
    {
        var s = Screen.Build();
        s.World.Step();
        s.Score.Text = "77777";
        s.Pause.SetActive(true);

        // No step comes between the edits and this call, so building the draw list has to bring
        // the layout up to date by itself. The hit test afterwards must find the newly shown
        // button too.
        var drawn = s.F.Ui.BuildDrawList();
        var texts = drawn.Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text).ToList();
        Assert.Contains("77777", texts);
        Assert.Contains("RESUME", texts);
        Assert.Equal(s.Resume, s.F.Ui.HitTest(s.F.Screen(new(360, 700))));
    }

    [Theory]
    [InlineData("drawn")]
    [InlineData("its text changed just before")]
    [InlineData("its canvas hidden after it was drawn")]
    [InlineData("in focus")]
    public void A_ui_object_destroyed_between_frames_can_be_collected_before_the_next_frame(string state)
    {
        var f = new UiFixture();
        var gone = DestroyButton(f, state);
        // The second collection picks up objects that the first one only queued for finalization.
        // No frame is played before the check, so a list that lets go of the object only during
        // the next step would fail here.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(gone.IsAlive);
        f.World.Step();
        Assert.Null(f.Ui.HitTest(f.Screen(new(360, 640))));
    }

    /// <summary>
    /// Kept out of line so that its locals are gone once it returns. Inlined, the button could stay
    /// referenced from the test's own stack frame and look like a leak.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference DestroyButton(UiFixture f, string state)
    {
        var button = f.Element("Play", new(360, 640), new(300, 100)).Button(() => { }, Blue).Object;
        var label = f.World.Object("Text").Parent(button).FillParent().Label("PLAY").Object.GetComponent<Label>()!;
        f.World.Step();
        // Leaves a text change waiting with no frame to apply it, so a record of pending changes
        // could still refer to the label.
        if (state == "its text changed just before") label.Text = "GO";
        if (state == "its canvas hidden after it was drawn")
        {
            // The step plays a frame without the canvas, and it is shown again with no step after,
            // so the button is destroyed while what was kept from its earlier drawing may be out
            // of date.
            f.Canvas.SetActive(false);
            f.World.Step();
            f.Canvas.SetActive(true);
        }
        if (state == "in focus") Assert.True(f.Ui.Focus.Focus(button.GetComponent<Button>()!));
        f.World.Destroy(button);
        return new WeakReference(button);
    }

    [Fact]
    public void A_direction_pad_lights_an_arrow_only_while_it_is_held()
    {
        var f = new UiFixture();
        f.Element("Pad", new(200, 200), new(300, 300)).DirectionPad();
        // 100 units above the pad's centre and inside its 300 unit square, which reaches up to y
        // 350.
        var up = new Vector2(200, 300);

        // The pointer already rests on the arrow here, so the press is the one difference between
        // the two looks.
        f.Frame(false, up);
        var resting = Looks(f);
        f.Frame(true, up);
        var held = Looks(f);
        f.Frame(false, up);
        // A second frame with the pointer already up, so the comparison sees the pad at rest and
        // not in the frame of the release.
        f.Frame(false, up);

        Assert.NotEqual(resting, held);
        Assert.Equal(resting, Looks(f));
    }

    [Fact]
    public void The_hovered_button_lights_and_goes_dark_when_the_mouse_leaves()
    {
        var f = new UiFixture();
        var button = f.Element("Play", new(360, 640), new(300, 100)).Button(() => { }, Blue).Object.GetComponent<Button>()!;
        // Outside the button, which spans x 210 to 510 and y 590 to 690, so this records the look
        // without hover.
        f.Frame(false, new(100, 100));
        var resting = Looks(f);

        f.Frame(false, new(360, 640));
        Assert.Equal(Button.Lighter(Blue), Assert.Single(f.Commands(UiDrawKind.RoundedRect)).Color);
        f.Frame(false, new(100, 100));

        Assert.False(button.IsHovered);
        Assert.Equal(resting, Looks(f));
    }

    /// <summary>Everything the player sees and can reach: the draw list, the topmost object under a few points,
    /// and the controls within the focus's reach. The focus outline is left out: where the focus rests depends on
    /// what was shown before, which a screen built with the change never had.</summary>
    private static List<string> Shown(Screen s)
    {
        var list = Looks(s.F);
        // Matches on the text of the line, so it relies on a draw command's string form starting
        // with the name of its kind.
        list.RemoveAll(static l => l.StartsWith(nameof(UiDrawKind.Outline), StringComparison.Ordinal));
        // In order: the centres of the resume button, the badge and the slider, then the bottom
        // edge of the toast. A miss is written as "-", so losing a target changes the list as much
        // as gaining one.
        foreach (var p in new Vector2[] { new(360, 700), new(100, 1100), new(360, 200), new(360, 40) })
            list.Add("hit " + (s.F.Ui.HitTest(s.F.Screen(p))?.Name ?? "-"));
        // The names go in as the navigator lists them, and the lists are compared in order, so a
        // changed order of reach counts as a difference.
        foreach (var e in s.F.Ui.Focus.Reachable) list.Add("reach " + e.Object.Name);
        return list;
    }

    /// <summary>
    /// Adds colour, fill and param to each command's own string form. Numbers use the invariant
    /// culture, and fill and param are rounded to three decimals, so 0.25 reads "0.25" on every
    /// machine and tiny float differences in them rarely matter.
    /// </summary>
    private static List<string> Looks(UiFixture f) =>
        f.Ui.DrawList.Select(c => string.Create(CultureInfo.InvariantCulture,
            $"{c} {c.Color} fill {c.Fill:0.###} param {c.Param:0.###}")).ToList();
}
