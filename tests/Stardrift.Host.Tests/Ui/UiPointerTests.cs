/*
 * Checks how pointer input finds its way to buttons, sliders and behaviours. The tests place
 * elements through UiFixture, whose Press, Frame, Release and Tap convert a reference point to
 * screen pixels, feed pointer 0 and step the world, so each call is one frame and a Tap is two.
 * Handlers count or record what they hear, and the assertions compare that with the widgets' own
 * state. On the default 720 x 1280 screen the scale is 1, so reference and screen units are the
 * same size. Where elements overlap, the one created later lies on top.
 */
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Host.Tests.Ui;

public class UiPointerTests
{
    [Fact]
    public void AClickReachesOnlyTheTopmostButton()
    {
        var f = new UiFixture();
        int below = 0, above = 0;
        var a = f.Element("Below", new(360, 640), new(300, 100)).Button(() => below++).Object;
        // Drawn later, so on top; a child label does not catch the pointer itself.
        var b = f.Element("Above", new(400, 640), new(300, 100)).Button(() => above++).Object;
        f.World.Object("Text").Parent(b).Label("Play");

        // Below spans x 210 to 510 and Above 250 to 550, so 380 hits both and 225 only the lower
        // one.
        f.Tap(new(380, 640));
        Assert.Equal((0, 1), (below, above));

        f.Tap(new(225, 640)); // only the lower one is there
        Assert.Equal((1, 1), (below, above));
        Assert.Equal(1, a.GetComponent<Button>()!.Clicks);
    }

    [Fact]
    public void AClickPressedAndReleasedBetweenTwoFramesReachesItsButton()
    {
        var f = new UiFixture();
        int clicks = 0;
        f.Element("Play", new(360, 640), new(300, 100)).Button(() => clicks++);

        for (int i = 0; i < 12; i++)
        {
            // Both changes are fed before a single Step. Input that kept only the latest pointer
            // state would see "up" here and lose the click, so the press has to be remembered
            // until a frame has handled it. Only the total is checked, so the click may arrive in
            // either of the two steps.
            f.World.Input.FeedPointer(true, f.Screen(new(360, 640)));
            f.World.Input.FeedPointer(false, f.Screen(new(360, 640)));
            f.World.Step();
            f.World.Step();
        }

        Assert.Equal(12, clicks);
    }

    /// <summary>
    /// A covers y 60 to 180 and B 940 to 1060, so 600 hits neither, while 100 and 160 are both on
    /// A.
    /// </summary>
    [Theory]
    [InlineData(100f, 1000f, 0, 0)] // press on A, release on B
    [InlineData(1000f, 100f, 0, 0)] // the other way round
    [InlineData(600f, 100f, 0, 0)]  // press on nothing, release on A
    [InlineData(100f, 160f, 1, 0)]  // sliding within A is still a click
    public void AClickNeedsPressAndReleaseOnTheSameButton(float pressY, float releaseY, int aClicks, int bClicks)
    {
        var f = new UiFixture();
        int a = 0, b = 0;
        f.Element("A", new(360, 120), new(400, 120)).Button(() => a++);
        f.Element("B", new(360, 1000), new(400, 120)).Button(() => b++);

        f.Press(new(360, pressY));
        f.Frame(true, new(360, releaseY)); // drag there
        f.Release(new(360, releaseY));

        Assert.Equal((aClicks, bClicks), (a, b));
        Assert.False(f.World.Find("A")!.GetComponent<Button>()!.IsPressed);
    }

    [Fact]
    public void AnInactivePanelNeitherDrawsNorTakesClicks()
    {
        var f = new UiFixture();
        int clicks = 0;
        f.Element("Play", new(360, 640), new(300, 100)).Button(() => clicks++);
        // Created after Play and filling the canvas, the panel lies over it. Resume is a child of
        // the panel, so switching the panel off takes the button and its label away too.
        var pause = f.World.Object("Pause").Parent(f.Canvas).FillParent().Panel().Object;
        int resumes = 0;
        f.Element("Resume", new(360, 640), new(200, 80), pause).Button(() => resumes++).Label("Resume");

        // Open, the panel covers the play button: its own button takes the click, the one below gets nothing.
        f.Tap(new(360, 640));
        Assert.Equal((0, 1), (clicks, resumes));
        f.Tap(new(360, 200)); // the bare panel blocks too
        Assert.Equal(0, clicks);
        Assert.Contains("Resume", f.Texts());

        pause.SetActive(false);
        f.Tap(new(360, 640));
        Assert.Equal((1, 1), (clicks, resumes));
        Assert.DoesNotContain("Resume", f.Texts());
        // Tap has already stepped the world, so the draw list is current. Play adds no rect
        // because a Button draws nothing by itself.
        Assert.Empty(f.Commands(UiDrawKind.Rect)); // the panel's background is gone as well
    }

    [Fact]
    public void ADisabledOrNonInteractableButtonDoesNotClick()
    {
        var f = new UiFixture();
        int clicks = 0;
        var button = f.Element("B", new(360, 640), new(300, 100)).Button(() => clicks++).Object.GetComponent<Button>()!;

        // Interactable and Enabled each have to stop the click alone, so one is restored before
        // the other is switched off. The third tap shows that the button works again afterwards.
        button.Interactable = false;
        f.Tap(new(360, 640));
        button.Interactable = true;
        button.Enabled = false;
        f.Tap(new(360, 640));
        button.Enabled = true;
        f.Tap(new(360, 640));

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The bar runs from x 160 to 560 and maps to 0 to 10. An along of 0.25 is x 260 and gives 2.5,
    /// which rounds to 2; 0.35 gives 3.5, which rounds to 4. The values -0.5 and 1.7 are x -40 and
    /// 840, beyond the ends, and show that a drag begun on the bar keeps control outside it.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false, 2.5f)]
    [InlineData(0.25f, true, 2f)]   // whole numbers: 2.5 goes to the even neighbour
    [InlineData(0.35f, true, 4f)]
    [InlineData(-0.5f, false, 0f)]  // left of the bar
    [InlineData(1.7f, false, 10f)]  // right of the bar
    public void PressingASliderSetsTheClampedValueAndReportsIt(float along, bool whole, float expected)
    {
        var f = new UiFixture();
        var heard = new List<float>();
        var slider = f.Element("Volume", new(360, 640), new(400, 40))
            .Slider(10f, 5f, changed: heard.Add, wholeNumbers: whole).Object.GetComponent<Slider>()!;

        // Press in the middle of the bar, then drag to the point under test.
        f.Press(new(360, 640));
        f.Frame(true, new(160 + 400 * along, 640));
        f.Release(new(160 + 400 * along, 640));

        Assert.Equal(expected, slider.Value, 1e-4f);
        if (expected == 5f) Assert.Empty(heard);
        else Assert.Equal(expected, heard[^1], 1e-4f);
        Assert.All(heard, v => Assert.InRange(v, 0f, 10f));
    }

    [Fact]
    public void SettingASliderByCodeClampsAndReportsOnlyChanges()
    {
        var f = new UiFixture();
        var heard = new List<float>();
        var slider = f.Element("Health", new(360, 640), new(400, 40)).Slider(3f, 3f).Object.GetComponent<Slider>()!;
        slider.Changed += heard.Add;

        // Starting at 3 of 3, 7 is clamped to 3 and stays silent; then 1 is reported, and -2 is
        // reported as 0. Raising the maximum to 10 changes no value, so only the following 7 is
        // heard, and lowering the maximum to 5 reports 5. The last call sets 2 silently, which
        // gives 1, 0, 7, 5.
        slider.Value = 7f;   // already at the maximum
        slider.Value = 1f;
        slider.Value = -2f;
        slider.MaxValue = 10f;
        slider.Value = 7f;
        slider.MaxValue = 5f; // pulls the value down with it
        slider.SetValueWithoutNotify(2f);

        Assert.Equal([1f, 0f, 7f, 5f], heard);
        Assert.Equal(2f, slider.Value);
    }

    [Fact]
    public void ANonInteractableSliderIgnoresThePointerAndDoesNotBlockWhatIsBelow()
    {
        var f = new UiFixture();
        int clicks = 0;
        f.Element("Button", new(360, 640), new(400, 100)).Button(() => clicks++);
        var bar = f.Element("Bar", new(360, 640), new(400, 40)).Slider(10f, 5f, interactable: false).Object.GetComponent<Slider>()!;

        // This point lies on both elements, with the bar on top. An interactable slider would take
        // the press and go to (200 - 160) / 400 * 10 = 1.
        f.Tap(new(200, 640));
        Assert.Equal(5f, bar.Value);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Writes each event as text in order of arrival, so that one list comparison checks kind,
    /// pointer id, x and sequence together.
    /// </summary>
    private sealed class PointerLog : Behaviour
    {
        public readonly List<string> Heard = new();

        protected internal override void OnPointerDown(PointerEvent e) => Heard.Add($"down {e.PointerId} {e.Position.X}");
        protected internal override void OnDrag(PointerEvent e) => Heard.Add($"drag {e.PointerId} {e.Delta.X}");
        protected internal override void OnPointerUp(PointerEvent e) => Heard.Add($"up {e.PointerId} {e.Position.X}");
    }

    [Fact]
    public void BehavioursOnThePressedObjectHearDownDragAndUp()
    {
        var f = new UiFixture();
        var log = f.Element("Pad", new(360, 640), new(720, 1280)).TouchArea().With<PointerLog>().Object.GetComponent<PointerLog>()!;
        // The image on a child catches the press; it goes up to the object that listens.
        f.Element("Icon", new(100, 100), new(50, 50), log.Object).Image(Rgba.White);

        f.Press(new(100, 100));
        f.Frame(true, new(100, 100)); // held still: no drag
        f.Frame(true, new(130, 100));
        f.Release(new(700, 100));     // released elsewhere: still the pressed object's up

        // The jump from 130 to 700 comes in the same frame as the release and gives no drag entry,
        // only the up with its final position.
        Assert.Equal(["down 0 100", "drag 0 30", "up 0 700"], log.Heard);
    }

    [Fact]
    public void WithoutAnEventSystemTheCanvasIsDrawnButTakesNoPointer()
    {
        var f = new UiFixture(eventSystem: false);
        int clicks = 0;
        f.Element("B", new(360, 640), new(300, 100)).Button(() => clicks++).Label("Go");

        f.Tap(new(360, 640));
        Assert.Equal(0, clicks);
        Assert.False(f.Ui.HasEventSystem);
        Assert.Contains("Go", f.Texts());

        var events = f.World.Object("EventSystem").EventSystem().Object;
        // Read without a Step in between: adding or destroying the event system has to show in
        // HasEventSystem at once.
        Assert.True(f.Ui.HasEventSystem);
        f.Tap(new(360, 640));
        Assert.Equal(1, clicks);

        f.World.Destroy(events);
        Assert.False(f.Ui.HasEventSystem);
    }

    private sealed class Handler : Behaviour
    {
        public int Calls;
        /// <summary>
        /// Fail uses no instance data, so the analyzer would ask for a static method; as an
        /// instance method its delegate keeps the Handler as its target.
        /// </summary>
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "a handler of this behaviour")]
        public void Fail() => throw new InvalidOperationException("boom");
        public void Count() => Calls++;
    }

    [Fact]
    public void AFailingClickHandlerIsReportedAndTheOthersStillRun()
    {
        // The exception has to be logged and counted by the world; the fixture's default world is
        // meant for tests in which no behaviour fails.
        var f = new UiFixture(throwOnError: false);
        var handler = f.World.Object("Logic").With<Handler>().Object.GetComponent<Handler>()!;
        var button = f.Element("B", new(360, 640), new(300, 100)).Object.AddComponent<Button>();
        // Fail is added first on purpose: Count running after it proves that the exception ended
        // only its own handler.
        button.AddListener(handler.Fail);
        button.AddListener(handler.Count);

        f.Tap(new(360, 640));

        Assert.Equal(1, handler.Calls);
        Assert.Equal(1, f.World.BehaviourErrors);
        Assert.True(f.World.Log.Contains("boom"));
    }

    [Fact]
    public void ARemovedButtonUnderAHeldPointerIsForgotten()
    {
        var f = new UiFixture();
        int clicks = 0;
        var b = f.Element("B", new(360, 640), new(300, 100)).Button(() => clicks++).Object;

        f.Press(new(360, 640));
        Assert.Same(b, f.Ui.PointerTarget(0));
        // The target disappears between press and release, so the release must cope with an object
        // that no longer exists: no click, no exception and no reference kept.
        f.World.Destroy(b);
        f.Release(new(360, 640));

        Assert.Equal(0, clicks);
        Assert.Null(f.Ui.PointerTarget(0));
    }
}
