/*
 * Builds the video overlay in code and returns its VideoScreen component with its references
 * filled in. Build makes a holder that carries the component and, under it, one inactive panel;
 * the card, picture, bar, countdown, button and hint all hang below that panel, so one switch
 * shows or hides them together. At places fixed elements, Text puts a label through At, and Piece
 * makes the picture's moving parts, whose positions are left to be set later. Nothing here runs
 * the animation or the countdown.
 */
using System.Numerics;
using Stardrift.Game.Menu;
using Stardrift.Host;
using Stardrift.Host.Maths;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Scenes.Ui;

/// <summary>
/// The rewarded video's screen, over everything else while a video plays: the advert mark, the title, the animated
/// picture, the countdown bar and seconds, Skip and a line on the reward. Sizes are the 720 × 1280 layout's.
/// </summary>
public static class VideoScreenPanel
{
    public const string Name = "VideoScreen";
    public const string PanelName = "VideoPanel";

    /// <summary>Over the board and award screens too.</summary>
    public const int SortOrder = 40;

    /// <summary>The screen's words in English and in Russian: title, advert mark, skip, hint, "ends in", "skip in".</summary>
    private static readonly string[][] Words =
    [
        ["Rewarded video", "AD", "Skip", "Watch to the end for your reward", "Ends in ", "Skip in "],
        ["Видео с наградой", "РЕКЛАМА", "Пропустить", "Досмотри до конца ради награды", "Конец через ", "Пропуск через "],
    ];

    private static readonly Rgba Back = new(0.02f, 0.03f, 0.06f);
    private static readonly Rgba Card = new(0.055f, 0.075f, 0.15f);
    private static readonly Rgba Space = new(0.03f, 0.05f, 0.12f);
    private static readonly Rgba Gold = new(1f, 0.8f, 0.35f);
    private static readonly Rgba Dim = new(0.59f, 0.63f, 0.75f);
    private static readonly Rgba Ship = new(0.47f, 0.78f, 1f);
    private static readonly Rgba Bolt = new(1f, 0.35f, 0.27f);
    private static readonly Rgba BarBack = new(0.16f, 0.18f, 0.29f);

    /// <summary>
    /// The picture leaves 60 on each side of the 720 width (60 + 600 + 60). The bar, countdown and
    /// Skip button are derived from these values and move with them; the hint's top of 1150 is
    /// fixed and has to be checked by hand after a change.
    /// </summary>
    private const float PictureLeft = 60f, PictureTop = 190f, PictureWidth = 600f, PictureHeight = 720f;

    /// <summary>
    /// Each call creates a new holder, so calling twice gives two screens. The returned screen is
    /// still hidden, because its panel starts inactive.
    /// </summary>
    public static VideoScreen Build(World world, SceneObject ui, string language)
    {
        // The match is exact and case-sensitive: any value but "Russian", null included, gives the
        // English row.
        var words = Words[language == "Russian" ? 1 : 0];
        var holder = world.Object(Name).Parent(ui).Canvas(SortOrder).Object;
        var screen = new ObjectBuilder(holder).With<VideoScreen>().Object.GetComponent<VideoScreen>()!;
        var panel = world.Object(PanelName).Parent(holder).FillParent().Panel(Back).Active(false).Object;
        panel.GetComponent<Panel>()!.Color = Back;
        // A margin of 24 on every side: 24 + 672 + 24 = 720 and 24 + 1232 + 24 = 1280.
        var card = At(world.Object("VideoCard").Parent(panel), 24f, 24f, 672f, 1232f).Panel(Card).Object;
        card.GetComponent<Panel>()!.CornerRadius = 28f;
        screen.panel = panel;

        // These two labels are children of the card, so their positions count from its corner: the
        // title's x of 16 lands at 40 on the panel, the same left edge as the hint.
        Text(world, card, "Mark", 20f, 16f, 300f, 36f, words[1], 24f, Gold, TextAlign.Left, bold: true);
        Text(world, card, "Title", 16f, 56f, 640f, 76f, words[0], 50f, Gold, TextAlign.Center, bold: true);

        // The picture, and what moves in it (placed by their centres from its bottom-left corner).
        var picture = At(world.Object("Picture").Parent(panel), PictureLeft, PictureTop, PictureWidth, PictureHeight).Image(Space).Object;
        screen.pictureSize = new Vector2(PictureWidth, PictureHeight);
        screen.stars = new UiRect[48];
        for (int i = 0; i < screen.stars.Length; i++)
        {
            // Five brightness steps repeat along the stars, from 0.45 when i % 5 is 0 to 1 when it
            // is 4. Blue stays at 1, so the dimmer stars look bluer.
            float light = 0.45f + 0.55f * (i % 5) / 4f;
            screen.stars[i] = Piece(world, picture, "Star", 3f, 3f, new Rgba(light, light, 1f));
        }
        screen.bolts = new UiRect[4];
        for (int i = 0; i < screen.bolts.Length; i++) screen.bolts[i] = Piece(world, picture, "Bolt", 6f, 26f, Bolt);
        screen.rocks = new UiRect[5];
        // Runs parallel to rocks: the loop below fills both by the same index, so the two lengths
        // must stay equal.
        screen.rockImages = new UiImage[5];
        for (int i = 0; i < screen.rocks.Length; i++)
        {
            // A scattered but repeatable size: the fraction depends only on i, so every build
            // gives the same five rocks. Radii run from 26 up to about 56, which makes the circles
            // 52 to 112 across.
            float radius = 26f + 30f * Frac(PortableMath.Sin((300 + i) * 12.9898f) * 43758.547f);
            screen.rocks[i] = Piece(world, picture, "Rock", 2f * radius, 2f * radius, VideoScreen.Rock, UiShape.Circle);
            screen.rockImages[i] = screen.rocks[i].Object.GetComponent<UiImage>()!;
            // A child of its rock, so it travels with it. Its width is 0.6 of the radius, three
            // tenths of the rock's own width.
            world.Object("Glint").Parent(screen.rocks[i].Object).UiRect(Vector2.Zero, new Vector2(0.6f * radius))
                .Image(VideoScreen.RockLight, UiShape.Circle);
        }
        screen.flame = Piece(world, picture, "Flame", 24f, 18f, Gold, UiShape.Triangle, pointing: 2);
        // Replaces the centre pivot Piece gave it: the flame is now placed by the middle of its
        // top edge and extends downwards from there.
        screen.flame.Pivot = new Vector2(0.5f, 1f);
        screen.ship = Piece(world, picture, "Ship", 76f, 76f, Ship, UiShape.Triangle);

        // The countdown: a bar filling up and the seconds left.
        float barTop = PictureTop + PictureHeight + 28f;
        At(world.Object("Bar").Parent(panel), PictureLeft, barTop, PictureWidth, 14f).Image(BarBack);
        screen.bar = At(world.Object("BarFill").Parent(panel), PictureLeft, barTop, PictureWidth, 14f).Image(Gold, fill: 0f)
            .Object.GetComponent<UiImage>();
        screen.countdown = Text(world, panel, "Countdown", PictureLeft, barTop + 34f, 330f, 48f, "", 34f, PanelKit.TextColor, TextAlign.Left);

        var skip = At(world.Object("Button").Parent(panel), PictureLeft + PictureWidth - 250f, barTop + 42f, 250f, 84f)
            .Button(screen.Skip, PanelKit.PrimaryButton).Object;
        screen.skip = skip.GetComponent<Button>()!;
        screen.skip.CornerRadius = 38f;
        screen.skip.PressedColor = PanelKit.PrimaryButton * 0.7f;
        screen.skip.IsBack = true;
        // Starts disabled, so Skip can't be pressed until other code enables it.
        screen.skip.Interactable = false;
        screen.skipLabel = world.Object("Label").Parent(skip).FillParent().Label(words[2], 32f, Rgba.White, bold: true).Object.GetComponent<Label>();
        screen.skipText = words[2];
        // Both phrases end in a space, so the seconds can follow directly; keep it when
        // translating.
        screen.MakeTexts(words[4], words[5]);

        Text(world, panel, "Hint", 40f, 1150f, 640f, 44f, words[3], 28f, Dim, TextAlign.Center);
        return screen;
    }

    /// <summary>
    /// Anchors the piece to the picture's bottom-left corner by its own centre. Until something
    /// moves them, all pieces sit on that corner.
    /// </summary>
    private static UiRect Piece(World world, SceneObject picture, string name, float width, float height, Rgba color,
        UiShape shape = UiShape.Rect, int pointing = 0)
    {
        var o = world.Object(name).Parent(picture)
            .UiRect(Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(width, height))
            .Image(color, shape).Object;
        o.GetComponent<UiImage>()!.Pointing = pointing;
        return o.GetComponent<UiRect>()!;
    }

    private static Label Text(World world, SceneObject parent, string name, float x, float top, float width, float height, string text,
        float size, Rgba color, TextAlign align, bool bold = false) =>
        At(world.Object(name).Parent(parent), x, top, width, height).Label(text, size, color, align, bold).Object.GetComponent<Label>()!;

    /// <summary>Places an element by its top-left corner, in reference pixels from its parent's top-left.</summary>
    private static ObjectBuilder At(ObjectBuilder b, float x, float top, float width, float height) =>
        b.UiRect(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, -top), new Vector2(width, height));

    /// <summary>
    /// Floor rounds downwards, so a negative input also gives a non-negative fraction: -0.25
    /// becomes 0.75. The sine used for the rock sizes can be negative, and a plain truncation would
    /// let a radius fall below 26.
    /// </summary>
    private static float Frac(float v) => v - MathF.Floor(v);
}
