/*
 * Checks the immediate-mode GUI, where a button exists only while a behaviour calls for it in
 * OnGui and its return value is the click. AdButton makes those calls and records the frame number
 * of each click; the tests drive the pointer through the fixture and read that record or the draw
 * list.
 */
using System.Numerics;
using Stardrift.Host.Scenes;
using Stardrift.Host.Tests.Support;
using Stardrift.Host.Ui;

namespace Stardrift.Host.Tests.Ui;

public class GuiTests
{
    private sealed class AdButton : Behaviour
    {
        /// <summary>
        /// Holds frame numbers and not a count, so a test can tell both how many clicks came and in
        /// which frame.
        /// </summary>
        public readonly List<long> ClickFrames = new();
        public bool Draw = true;

        protected internal override void OnGui()
        {
            if (!Draw) return;
            var gui = Gui.For(World);
            gui.Label(new UiBox(10, 70, 300, 30), "Rewards");
            if (gui.Button(new UiBox(10, 10, 150, 50), "Show Ad")) ClickFrames.Add(World.Clock.FrameCount);
        }
    }

    // The immediate-mode boxes are measured from the top-left: (10, 10, 150, 50) spans y 1220..1270 in reference pixels.
    private static readonly Vector2 Inside = new(80, 1240);
    /// <summary>
    /// Far from the box, which ends at x 160.
    /// </summary>
    private static readonly Vector2 Outside = new(400, 640);

    [Fact]
    public void ImmediateButtonReportsOneClickPerPressOnRelease()
    {
        var f = new UiFixture(eventSystem: false); // the immediate-mode GUI needs none
        var ad = f.World.Object("Ad").With<AdButton>().Object.GetComponent<AdButton>()!;

        f.Press(Inside);
        // The finger drifts from x 80 to 84, still on the button; holding or moving must not
        // report a click.
        for (int i = 0; i < 5; i++) f.Frame(true, Inside + new Vector2(i, 0));
        Assert.Empty(ad.ClickFrames);
        f.Release(Inside);
        // Read before the extra frames run, so it names the frame that handled the release; the
        // three frames after it must add nothing.
        long released = f.World.Clock.FrameCount;
        f.World.Run(3);

        Assert.Equal([released], ad.ClickFrames);
    }

    [Theory]
    [InlineData(true, false)]  // pressed on it, released off it
    [InlineData(false, true)]  // pressed off it, released on it
    public void ImmediateButtonNeedsPressAndReleaseInside(bool pressInside, bool releaseInside)
    {
        var f = new UiFixture();
        var ad = f.World.Object("Ad").With<AdButton>().Object.GetComponent<AdButton>()!;

        f.Press(pressInside ? Inside : Outside);
        // The pointer travels while still held, so the release happens where it already is.
        f.Frame(true, releaseInside ? Inside : Outside);
        f.Release(releaseInside ? Inside : Outside);

        Assert.Empty(ad.ClickFrames);
    }

    [Fact]
    public void ImmediateButtonIsDrawnOverTheCanvasesWhileItIsCalled()
    {
        var f = new UiFixture(1080, 1920);
        f.World.Object("Title").Parent(f.Canvas).FillParent().Label("Stardrift");
        var ad = f.World.Object("Ad").With<AdButton>().Object.GetComponent<AdButton>()!;

        f.World.Step();
        Assert.Equal(["Stardrift", "Rewards", "Show Ad"], f.Texts());
        var box = f.Commands(UiDrawKind.RoundedRect)[0];
        // The 1080 pixel wide screen is 1.5 times the 720 reference, so (10, 10, 150, 50) becomes
        // (15, 15, 225, 75).
        Assert.Equal((15f, 15f, 225f, 75f), (box.Left, box.Top, box.Width, box.Height));

        ad.Draw = false;
        f.World.Step();
        Assert.Equal(["Stardrift"], f.Texts());
    }
}
