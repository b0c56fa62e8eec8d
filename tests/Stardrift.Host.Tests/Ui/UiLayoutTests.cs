/*
 * Checks where UI elements land on the screen by building a small scene, stepping the world once
 * and reading the resulting draw commands. Elements are placed in a 720 x 1280 reference area with
 * y up, while draw commands use screen pixels with y down from the top, which is why many
 * expectations contain 1280 minus a y. The cases cover letterboxing, canvas zoom, canvases that
 * follow a world object, draw order, and object scale and rotation. After a change to the scene,
 * another Step is needed before the draw list shows it.
 */
using System.Numerics;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Host.Tests.Ui;

public class UiLayoutTests
{
    /// <summary>
    /// Absorbs float rounding in scaled sizes; comparisons written without it demand exact
    /// equality.
    /// </summary>
    private const float Eps = 1e-3f;

    /// <summary>
    /// The scale is the smaller of w / 720 and h / 1280, and the space left over is split evenly.
    /// For 540 x 1200 that is min(0.75, 0.9375) = 0.75; the area is then 960 high, leaving (1200 -
    /// 960) / 2 = 120 above and below.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1f, 0f, 0f)]
    [InlineData(1080, 1920, 1.5f, 0f, 0f)]
    [InlineData(360, 640, 0.5f, 0f, 0f)]
    [InlineData(1440, 1280, 1f, 360f, 0f)]   // wide: bars left and right
    [InlineData(540, 1200, 0.75f, 0f, 120f)] // tall: bars top and bottom
    public void ReferenceAreaIsFittedWithOneScaleAndCentred(int w, int h, float scale, float barX, float barY)
    {
        var f = new UiFixture(w, h);
        f.World.Object("Back").Parent(f.Canvas).FillParent().Panel(Rgba.Black);
        f.World.Object("TopLeft").Parent(f.Canvas).UiRect(new(0, 1), new(0, 1), new(10, -20), new(100, 50)).Label("hi");
        f.World.Step();

        Assert.Equal(scale, f.Ui.Scale, Eps);
        Assert.Equal(new Vector2(barX, barY), f.Ui.LetterboxOffset);

        var back = Assert.Single(f.Commands(UiDrawKind.Rect));
        Assert.Equal(barX, back.Left, Eps);
        Assert.Equal(barY, back.Top, Eps);
        Assert.Equal(720 * scale, back.Width, Eps);
        Assert.Equal(1280 * scale, back.Height, Eps);

        // Anchored to the top-left corner: 10 px in, 20 px down, measured on the letterboxed area.
        var text = Assert.Single(f.Commands(UiDrawKind.Text));
        Assert.Equal(barX + 10 * scale, text.Left, Eps);
        Assert.Equal(barY + 20 * scale, text.Top, Eps);
        Assert.Equal(100 * scale, text.Width, Eps);
        Assert.Equal(32 * scale, text.FontSize, Eps);
    }

    /// <summary>
    /// The NaN row matters when the setter is changed: MathF.Max(value, 0.01f) would pass NaN
    /// through, so the limit has to be written in a way that NaN also ends at 0.01.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0.01f)]
    [InlineData(0f, 0.01f)]
    [InlineData(0.004f, 0.01f)]
    [InlineData(float.NaN, 0.01f)]
    [InlineData(0.01f, 0.01f)]
    [InlineData(500f, 500f)]
    public void ScaleFactorNeverDropsBelowOneHundredth(float set, float expected)
    {
        var canvas = new UiFixture().Canvas.GetComponent<Canvas>()!;
        canvas.ScaleFactor = set;
        Assert.Equal(expected, canvas.ScaleFactor);
    }

    [Fact]
    public void ZoomingOutInStepsOfFourStopsAtOneHundredth()
    {
        var canvas = new UiFixture().Canvas.GetComponent<Canvas>()!;
        canvas.ScaleFactor = 500f;
        // 124 steps bring 500 down to 4, and the last one asks for exactly 0, which is raised to
        // 0.01.
        for (int i = 0; i < 125; i++) canvas.ScaleFactor -= 4f;
        Assert.Equal(0.01f, canvas.ScaleFactor);
    }

    [Fact]
    public void ScaleFactorZoomsAboutTheScreenCentre()
    {
        // A wide screen, so the letterbox offset is in play as well.
        var f = new UiFixture(1440, 1280);
        f.Element("Middle", new(360, 640), new(100, 100)).Image(Rgba.White);
        // At zoom 1 this centre is at screen (420, 100), which is (-300, -540) from the middle. At
        // zoom 3 it is (-900, -1620) away and wholly off the screen, so the reads below also need
        // off-screen shapes to stay in the draw list.
        f.Element("Corner", new(60, 1180), new(40, 40)).Image(Rgba.White, UiShape.Circle);
        var canvas = f.Canvas.GetComponent<Canvas>()!;
        var screenCentre = new Vector2(720, 640);

        f.World.Step();
        var middle1 = f.Commands(UiDrawKind.Rect)[0];
        var corner1 = f.Commands(UiDrawKind.Circle)[0];

        canvas.ScaleFactor = 3f;
        f.World.Step();
        var middle3 = f.Commands(UiDrawKind.Rect)[0];
        var corner3 = f.Commands(UiDrawKind.Circle)[0];

        Assert.Equal(screenCentre, middle1.Center);
        Assert.Equal(screenCentre, middle3.Center);
        Assert.Equal(300f, middle3.Width, Eps);
        Assert.Equal(3 * corner1.Width, corner3.Width, Eps);
        // The corner moves three times as far from the centre, in the same direction.
        var d1 = corner1.Center - screenCentre;
        var d3 = corner3.Center - screenCentre;
        Assert.Equal(3 * d1.X, d3.X, Eps);
        Assert.Equal(3 * d1.Y, d3.Y, Eps);
    }

    [Fact]
    public void WorldCanvasFollowsItsObjectThroughTheCamera()
    {
        var f = new UiFixture();
        var hazard = f.World.Object("Hazard").At(2f, 0f, 5f).WorldCanvas(new(80, 10), offset: new(0, 0, 1f));
        f.World.Object("Health").Parent(hazard).FillParent().Slider(3f, 2f, interactable: false);

        f.World.Step();
        // The canvas offset is added to the object's position before projection: (2, 0, 5) + (0,
        // 0, 1) = (2, 0, 6). After the move below it is (-4, 0, -2) + (0, 0, 1) = (-4, 0, -1).
        var screen = f.World.Camera.WorldToScreenPoint(new Vector3(2f, 0f, 6f));
        var bar = Assert.Single(f.Commands(UiDrawKind.Slider));
        Assert.Equal(new Vector2(screen.X, 1280 - screen.Y), bar.Center);
        Assert.Equal(80f, bar.Width, Eps);
        Assert.Equal(2f / 3f, bar.Fill, Eps);

        hazard.Object.Position = new Vector3(-4f, 0f, -2f);
        f.World.Step();
        screen = f.World.Camera.WorldToScreenPoint(new Vector3(-4f, 0f, -1f));
        Assert.Equal(new Vector2(screen.X, 1280 - screen.Y), Assert.Single(f.Commands(UiDrawKind.Slider)).Center);
    }

    [Fact]
    public void CanvasesDrawBySortOrderThenParentsBeforeChildren()
    {
        var f = new UiFixture();
        // The canvas with the highest order is created first and the one with the lowest last, so
        // creation order alone could not give the expected list. The fixture's canvas, made
        // without an order, falls between -1 and 5.
        var top = f.World.Object("Top").Canvas(sortOrder: 5);
        f.World.Object("TopText").Parent(top).Label("top");
        var panel = f.Element("Panel", new(360, 640), new(400, 400)).Label("panel");
        f.World.Object("Child").Parent(panel).Label("child");
        f.World.Object("Later").Parent(f.Canvas).Label("later");
        f.World.Object("Bottom").Canvas(sortOrder: -1);
        f.World.Object("BottomText").Parent(f.World.Find("Bottom")!).Label("bottom");

        f.World.Step();
        Assert.Equal(["bottom", "panel", "child", "later", "top"], f.Texts());
    }

    [Fact]
    public void ObjectScaleAndSpinShapeTheRectAboutItsPivot()
    {
        var f = new UiFixture();
        var gem = f.Element("Gem", new(200, 300), new(100, 50)).Image(Rgba.White).Object;
        gem.LocalScale = new Vector3(2f, 3f, 1f);
        f.World.Step();
        var scaled = Assert.Single(f.Commands(UiDrawKind.Rect));
        Assert.Equal(200f, scaled.Width, Eps);
        Assert.Equal(150f, scaled.Height, Eps);
        // Element sets the pivot to the middle of the rect, so scaling leaves the centre where it
        // was.
        Assert.Equal(new Vector2(200, 1280 - 300), scaled.Center);

        // A quarter turn about y shows the rect edge-on.
        gem.LocalScale = Vector3.One;
        gem.LocalRotation = Rotations.Euler(0, 90, 0);
        f.World.Step();
        // The width shrinks with the cosine of the turn, which in floats is only nearly 0 at 90
        // degrees, hence the tolerance.
        Assert.Equal(0f, Assert.Single(f.Commands(UiDrawKind.Rect)).Width, Eps);
    }

    [Fact]
    public void ScreenPointIsThePivotInBottomLeftScreenPixels()
    {
        var f = new UiFixture(1080, 1920);
        var rect = f.World.Object("Icon").Parent(f.Canvas)
            .UiRect(new(1, 0), new(1, 0), new(-20, 40), new(60, 60)).Object.GetComponent<UiRect>()!;
        // No Step has run, so both properties must work from the current layout and not from the
        // last drawn frame. Anchor and pivot are the bottom-right corner: x is 720 - 20 = 700,
        // times 1.5 = 1050. The rect starts 60 further left, at 640 * 1.5 = 960, and its y of 60
        // is the lower edge, measured upwards.
        Assert.Equal(new Vector2((720 - 20) * 1.5f, 40 * 1.5f), rect.ScreenPoint);
        Assert.Equal(new UiBox((720 - 80) * 1.5f, 60, 90, 90), rect.ScreenRect);
    }
}
