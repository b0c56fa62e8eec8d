/*
 * Checks that the on-screen joystick, direction pad, virtual button and touch area turn pointer
 * input into the axes and buttons that game code reads from World.Input. A test places a control
 * on the fixture's canvas, presses, drags and releases in reference coordinates, and reads the
 * result after each frame. For the axes an AxisReader in the same world samples them during its
 * own steps, so the tests see what a behaviour would see at that point of the frame, not what is
 * left afterwards.
 */
using System.Numerics;
using Stardrift.Host.Input;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Host.Tests.Ui;

public class OnScreenControlsTests
{
    /// <summary>Reads the axes where the ship does, in its physics step, and in the frame step.</summary>
    private sealed class AxisReader : Behaviour
    {
        /// <summary>
        /// Each keeps its last sample until its step runs again. InPhysics can therefore lag behind
        /// InFrame when a frame has no physics tick.
        /// </summary>
        public Vector2 InPhysics, InFrame;

        protected internal override void PhysicsStep() =>
            InPhysics = new(World.Input.GetAxis(InputState.Horizontal), World.Input.GetAxis(InputState.Vertical));

        protected internal override void FrameStep() =>
            InFrame = new(World.Input.GetAxis(InputState.Horizontal), World.Input.GetAxis(InputState.Vertical));
    }

    private static AxisReader Reader(UiFixture f) => f.World.Object("Ship").With<AxisReader>().Object.GetComponent<AxisReader>()!;

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1440, 2560)] // twice the pixels: the same reference drag gives the same axis
    public void JoystickDragGivesTheClampedAxisAndReleasesToZero(int w, int h)
    {
        var f = new UiFixture(w, h);
        var reader = Reader(f);
        var stick = f.Element("Stick", new(150, 150), new(200, 200)).Joystick(radius: 100f).Object.GetComponent<OnScreenJoystick>()!;

        // Pressed off-centre: the stick measures from where the finger went down.
        f.Press(new(170, 140));
        // The press is 20 right of and 10 below the stick's centre, yet gives no deflection,
        // because (170, 140) becomes the origin of the drag.
        Assert.Equal(Vector2.Zero, reader.InFrame);

        // 50 reference pixels over the radius of 100 give 0.5.
        f.Frame(true, new(220, 140));
        Assert.Equal(0.5f, reader.InPhysics.X, 1e-4f);
        Assert.Equal(0f, reader.InPhysics.Y, 1e-4f);

        // The offset is exactly 100 long, so it passes unscaled as (-0.6, 0.8).
        f.Frame(true, new(170 - 60, 140 + 80)); // (-60, 80): inside the radius
        Assert.Equal(-0.6f, reader.InFrame.X, 1e-4f);
        Assert.Equal(0.8f, reader.InFrame.Y, 1e-4f);

        // The offset (300, -400) is 500 long; scaled back to length 1 it is (0.6, -0.8), so the
        // direction survives and the axes are not cut one by one.
        f.Frame(true, new(170 + 300, 140 - 400)); // far outside: cut to the rim
        Assert.Equal(0.6f, reader.InFrame.X, 1e-4f);
        Assert.Equal(-0.8f, reader.InFrame.Y, 1e-4f);

        f.Frame(true, new(170 + 300, 140 - 400)); // held still: still deflected
        Assert.Equal(0.6f, reader.InFrame.X, 1e-4f);

        // The axes are back to zero within the release frame itself, and the extra step below
        // shows that no old value returns.
        f.Release(new(170 + 300, 140 - 400));
        Assert.Equal(Vector2.Zero, reader.InFrame);
        Assert.Equal(Vector2.Zero, stick.Value);
        f.World.Step();
        Assert.Equal(Vector2.Zero, reader.InFrame);
    }

    [Fact]
    public void AHiddenJoystickLetsGoOfTheAxes()
    {
        var f = new UiFixture();
        var reader = Reader(f);
        var stick = f.Element("Stick", new(150, 150), new(200, 200)).Joystick(100f).Object;

        f.Press(new(150, 150));
        f.Frame(true, new(250, 150));
        Assert.Equal(1f, reader.InFrame.X);

        // The finger stays down throughout: hiding the stick is what must clear the axis, since no
        // release is ever fed.
        stick.SetActive(false);
        f.Frame(true, new(250, 150));
        Assert.Equal(0f, reader.InFrame.X);
        stick.SetActive(true);
        f.Frame(true, new(250, 150)); // the old press does not come back
        Assert.Equal(0f, reader.InFrame.X);
    }

    /// <summary>
    /// The pad covers 0 to 300 both ways, so these points lie 100 from its centre. The corner gives
    /// a full 1 on both axes, not a shortened diagonal.
    /// </summary>
    [Theory]
    [InlineData(150f, 250f, 0f, 1f)]   // up
    [InlineData(150f, 50f, 0f, -1f)]   // down
    [InlineData(50f, 150f, -1f, 0f)]   // left
    [InlineData(250f, 150f, 1f, 0f)]   // right
    [InlineData(250f, 250f, 1f, 1f)]   // a corner holds two arrows
    [InlineData(150f, 150f, 0f, 0f)]   // the middle holds none
    public void DirectionPadHeldGivesPlusOrMinusOne(float x, float y, float h, float v)
    {
        var f = new UiFixture();
        var reader = Reader(f);
        f.Element("Pad", new(150, 150), new(300, 300)).DirectionPad();

        f.Press(new(x, y));
        for (int i = 0; i < 3; i++)
        {
            // Checked before the next frame is fed, so the first pass covers the press frame
            // itself.
            Assert.Equal(new Vector2(h, v), reader.InFrame);
            f.Frame(true, new(x, y));
        }
        Assert.Equal(new Vector2(h, v), reader.InPhysics); // the first frame has no physics tick yet
        f.Release(new(x, y));
        Assert.Equal(Vector2.Zero, reader.InFrame);
    }

    [Fact]
    public void DirectionPadFollowsTheFingerFromArrowToArrow()
    {
        var f = new UiFixture();
        var reader = Reader(f);
        var pad = f.Element("Pad", new(150, 150), new(300, 300)).DirectionPad().Object.GetComponent<DirectionPad>()!;

        f.Press(new(50, 150));
        Assert.True(pad.LeftHeld);
        // The finger slides across without lifting; the left arrow must let go as the right one
        // takes over, or the two would cancel out.
        f.Frame(true, new(250, 150));
        Assert.Equal(new Vector2(1, 0), reader.InFrame);
        Assert.False(pad.LeftHeld);
        f.Frame(true, new(600, 600)); // off the pad, still held: no arrow
        Assert.Equal(Vector2.Zero, reader.InFrame);
    }

    [Fact]
    public void VirtualButtonPressesWeaponSwitchForOneFrame()
    {
        var f = new UiFixture();
        f.Element("Switch", new(600, 200), new(120, 120)).Image(Rgba.White, UiShape.Circle).VirtualButton();

        // The press alone does nothing. The click on release is seen as a button press in the
        // following frame and lasts for that one only, so code polling GetButtonDown each frame
        // sees it once.
        f.Press(new(600, 200));
        Assert.False(f.World.Input.GetButtonDown(InputState.WeaponSwitch));
        f.Release(new(600, 200)); // the click
        Assert.False(f.World.Input.GetButtonDown(InputState.WeaponSwitch));
        f.World.Step();
        Assert.True(f.World.Input.GetButtonDown(InputState.WeaponSwitch));
        f.World.Step();
        Assert.False(f.World.Input.GetButtonDown(InputState.WeaponSwitch));
    }

    [Fact]
    public void ButtonsOverATouchAreaStillWork()
    {
        var f = new UiFixture();
        // The area fills the whole canvas, so it also lies under the pause button, which is added
        // after it.
        var area = f.World.Object("Touch").Parent(f.Canvas).FillParent().TouchArea().Object.GetComponent<TouchArea>()!;
        int pauses = 0;
        f.Element("Pause", new(650, 1200), new(100, 100)).Button(() => pauses++);

        f.Press(new(650, 1200));
        Assert.False(area.Touched);
        Assert.True(f.Ui.IsPointerOverUi(0));
        f.Release(new(650, 1200));
        Assert.Equal(1, pauses);

        f.Press(new(300, 300));
        Assert.True(area.Touched);
        Assert.Equal(0, area.PointerId);
        Assert.False(f.Ui.IsPointerOverUi(0)); // steering touches are not "over the UI"
        f.Frame(true, new(320, 330));
        // TouchPosition is in screen pixels, so the reference point is converted before comparing.
        Assert.Equal(f.Screen(new(320, 330)), area.TouchPosition);
        f.Release(new(320, 330));
        Assert.False(area.Touched);
        Assert.Equal(1, pauses);
    }
}
