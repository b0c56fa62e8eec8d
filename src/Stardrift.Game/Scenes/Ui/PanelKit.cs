using System.Numerics;
using Stardrift.Host;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Scenes.Ui;

/// <summary>
/// The look of the game's full-screen panels: a dimmed screen, a card in the middle with a title, lines of text,
/// value rows and big rounded buttons. Sizes are in the 720 × 1280 reference pixels of the portrait layout.
/// </summary>
public sealed class PanelKit
{
    public static readonly Rgba Dim = new(0.01f, 0.02f, 0.06f, 0.78f);
    public static readonly Rgba CardColor = new(0.07f, 0.1f, 0.2f, 0.96f);
    public static readonly Rgba TitleColor = new(1f, 0.86f, 0.35f);
    public static readonly Rgba TextColor = new(0.86f, 0.9f, 1f);
    public static readonly Rgba ValueColor = new(0.45f, 1f, 0.9f);
    public static readonly Rgba PrimaryButton = new(0.95f, 0.5f, 0.15f);
    public static readonly Rgba SecondaryButton = new(0.2f, 0.35f, 0.7f);
    public static readonly Rgba DetailColor = new(0.62f, 0.7f, 0.85f);

    public const float CardWidth = 620f;
    public const float ButtonWidth = 440f;
    public const float ButtonHeight = 92f;

    private readonly World _world;
    private readonly SceneObject _card;
    private readonly UiRect _cardRect;
    private float _cursor;   // the next free line, in reference pixels down from the card's top

    private PanelKit(World world, SceneObject panel, SceneObject card, float height, float width)
    {
        _width = width;
        _world = world;
        Panel = panel;
        _card = card;
        _cardRect = card.GetComponent<UiRect>()!;
        _cursor = 40f;
        _minHeight = height;
        Fit();
    }

    private readonly float _minHeight;
    private readonly float _width;

    /// <summary>The card's width in reference pixels.</summary>
    public float Width => _width;

    /// <summary>The card grows with what it holds, never below the height it was begun with.</summary>
    private void Fit() => _cardRect.Size = new Vector2(_width, MathF.Max(_minHeight, _cursor + 30f));

    /// <summary>The panel's own object: activate it to show the panel.</summary>
    public SceneObject Panel { get; }

    /// <summary>The card in the middle of the panel, which holds everything else.</summary>
    public SceneObject Card => _card;

    /// <summary>A hidden full-screen panel under <paramref name="parent"/> that dims the screen, with a card of the
    /// given height; or, with <paramref name="dimmed"/> false, a shown card alone that leaves the rest of the screen be.
    /// A card for wide rows can be given more than the usual <see cref="CardWidth"/>.</summary>
    public static PanelKit Begin(World world, SceneObject parent, string name, float cardHeight = 0f, bool dimmed = true, float cardY = 0f,
        float cardWidth = CardWidth)
    {
        var panel = dimmed
            ? world.Object(name).Parent(parent).FillParent().Panel(Dim).Active(false).Object
            : world.Object(name).Parent(parent).FillParent().Object;
        var card = world.Object(name + "Card").Parent(panel)
            .UiRect(new Vector2(0f, cardY), new Vector2(cardWidth, cardHeight))
            .With<Panel>(p =>
            {
                p.Color = dimmed ? CardColor : CardColor.WithAlpha(0.6f);
                p.CornerRadius = 28f;
            })
            .Object;
        return new PanelKit(world, panel, card, cardHeight, cardWidth);
    }

    /// <summary>The panel's heading.</summary>
    public PanelKit Title(string text, float size = 54f)
    {
        // A long heading is set smaller so that it fits the card (capitals in Cyrillic run wide).
        if (text.Length > 12) size *= 12f / text.Length;
        Line(text, size, TitleColor, bold: true, height: size * 1.5f);
        return this;
    }

    /// <summary>Lines of text ("\n" breaks them), centred.</summary>
    public PanelKit Text(string text, float size = 30f, int lines = 1, Rgba? color = null)
    {
        Line(text, size, color ?? TextColor, bold: false, height: size * 1.25f * lines + 16f);
        return this;
    }

    /// <summary>A caption on the left and a value on the right; returns the value's label.</summary>
    public Label Row(string caption, string value = "0")
    {
        float top = _cursor;
        Place(_world.Object("Caption").Parent(_card), top, 52f, -110f, 340f).Label(caption, 30f, TextColor, TextAlign.Left);
        var label = Place(_world.Object("Value").Parent(_card), top, 52f, 200f, 160f)
            .Label(value, 34f, ValueColor, TextAlign.Right, bold: true).Object.GetComponent<Label>()!;
        _cursor += 52f;
        Fit();
        return label;
    }

    /// <summary>
    /// A caption on the left, a value and a small button on the right; returns the value's label and the button's
    /// object. The value belongs to the button (it sits just left of it), so hiding the button hides its value too.
    /// </summary>
    public (Label Value, SceneObject Button, Label Detail) ButtonRow(string caption, string value, string button, Action onClick, bool detailLine = true)
    {
        const float height = 80f;
        const float width = 150f;
        float top = _cursor;
        // Long captions and values are set smaller so that they keep to their boxes. Without a detail line under it,
        // the caption stands level with its button.
        float captionSize = caption.Length > 13 ? 28f * 13f / caption.Length : 28f;
        Place(_world.Object("Caption").Parent(_card), detailLine ? top + 2f : top + 4f, detailLine ? 42f : height - 8f, -150f, 260f)
            .Label(caption, captionSize, TextColor, TextAlign.Left);
        var b = Place(_world.Object("Button").Parent(_card), top + 4f, height - 8f, 280f - width / 2f, width)
            .Button(onClick, PrimaryButton)
            .Object;
        var look = b.GetComponent<Button>()!;
        look.CornerRadius = 20f;
        look.PressedColor = PrimaryButton * 0.7f;
        _world.Object("Label").Parent(b).FillParent().Label(button, button.Length > 6 ? 30f * 6f / button.Length : 30f, Rgba.White, bold: true);
        var label = _world.Object("Value").Parent(b)
            .UiRect(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(120f, 52f))
            .Label(value, value.Length > 4 ? 34f * 4.5f / value.Length : 34f, ValueColor, TextAlign.Right, bold: true).Object.GetComponent<Label>()!;
        // Under the caption: what the row's upgrade stands at and what a purchase makes of it.
        var detail = Place(_world.Object("Detail").Parent(_card), top + 44f, 30f, -150f, 260f)
            .Label("", 21f, DetailColor, TextAlign.Left).Object.GetComponent<Label>()!;
        _cursor += height;
        Fit();
        return (label, b, detail);
    }

    /// <summary>
    /// A caption on the left and two small buttons on the right (an action's key and its pad button); returns the
    /// labels on the two buttons.
    /// </summary>
    public (Label First, Label Second) KeyRow(string caption, Action onFirst, Action onSecond)
    {
        const float height = 58f;
        float top = _cursor;
        // The same margin from the card's edge as every other caption.
        Place(_world.Object("Caption").Parent(_card), top + 6f, 46f, -135f, 290f).Label(caption, 24f, TextColor, TextAlign.Left);
        var first = SmallButton(top, 95f, 170f, height, onFirst);
        var second = SmallButton(top, 235f, 100f, height, onSecond);
        _cursor += height;
        Fit();
        return (first, second);
    }

    private Label SmallButton(float top, float x, float width, float height, Action onClick)
    {
        var b = Place(_world.Object("Button").Parent(_card), top + 3f, height - 6f, x, width).Button(onClick, SecondaryButton).Object;
        var look = b.GetComponent<Button>()!;
        look.CornerRadius = 16f;
        look.PressedColor = SecondaryButton * 0.7f;
        return _world.Object("Label").Parent(b).FillParent().Label("", 22f, Rgba.White, bold: true).Object.GetComponent<Label>()!;
    }

    /// <summary>One line of text that code changes later; returns its label.</summary>
    public Label Note(string text, float size = 28f, int lines = 1) =>
        Line(text, size, TextColor, bold: false, height: size * 1.25f * lines + 16f);

    /// <summary>A label that code fills in (a score, a gem count); returns it.</summary>
    public Label Value(string text, float size = 44f)
    {
        var label = Line(text, size, ValueColor, bold: true, height: size * 1.4f);
        return label;
    }

    /// <summary>
    /// An empty block of the card, <paramref name="height"/> high and as wide as the card less its margins, for code
    /// to lay its own rows in; returns its object.
    /// </summary>
    public SceneObject Block(string name, float height)
    {
        var block = Place(_world.Object(name).Parent(_card), _cursor, height, 0f, _width - 40f).Object;
        _cursor += height;
        Fit();
        return block;
    }

    /// <summary>Leaves some room before the next line.</summary>
    public PanelKit Gap(float pixels = 24f)
    {
        _cursor += pixels;
        Fit();
        return this;
    }

    /// <summary>A big rounded button with a label; returns its object (for later wiring).</summary>
    public SceneObject Button(string text, Action onClick, bool primary = true)
    {
        float top = _cursor;
        var button = Place(_world.Object("Button").Parent(_card), top, ButtonHeight, 0f, ButtonWidth)
            .Button(onClick, primary ? PrimaryButton : SecondaryButton)
            .Object;
        var b = button.GetComponent<Button>()!;
        b.CornerRadius = 24f;
        b.PressedColor = (primary ? PrimaryButton : SecondaryButton) * 0.7f;
        _world.Object("Label").Parent(button).FillParent().Label(text, 36f, Rgba.White, bold: true);
        _cursor += ButtonHeight + 18f;
        Fit();
        return button;
    }

    /// <summary>Two half-width buttons side by side; returns both.</summary>
    public (SceneObject Left, SceneObject Right) ButtonPair(string left, Action onLeft, string right, Action onRight)
    {
        float top = _cursor;
        float width = (ButtonWidth - 20f) / 2f;
        var a = HalfButton(left, onLeft, top, -(width + 20f) / 2f, width);
        var b = HalfButton(right, onRight, top, (width + 20f) / 2f, width);
        _cursor += ButtonHeight + 18f;
        Fit();
        return (a, b);
    }

    /// <summary>Three buttons side by side across the card (a choice of three); returns them left to right.</summary>
    public SceneObject[] ButtonTriple(string first, Action onFirst, string second, Action onSecond, string third, Action onThird)
    {
        float top = _cursor;
        const float gap = 10f;
        float width = (CardWidth - 60f - 2f * gap) / 3f;
        var buttons = new[]
        {
            HalfButton(first, onFirst, top, -(width + gap), width),
            HalfButton(second, onSecond, top, 0f, width),
            HalfButton(third, onThird, top, width + gap, width),
        };
        _cursor += ButtonHeight + 18f;
        Fit();
        return buttons;
    }

    private SceneObject HalfButton(string text, Action onClick, float top, float x, float width)
    {
        var button = Place(_world.Object("Button").Parent(_card), top, ButtonHeight, x, width)
            .Button(onClick, SecondaryButton)
            .Object;
        var b = button.GetComponent<Button>()!;
        b.CornerRadius = 24f;
        b.PressedColor = SecondaryButton * 0.7f;
        // Long words (in Russian most of all) get a smaller size, so they stay inside the half-width button, and
        // smaller again in a narrower one.
        float size = text.Length > 9 ? 28f * 9f / text.Length : 28f;
        float half = (ButtonWidth - 20f) / 2f;
        if (width < half) size *= width / half;
        _world.Object("Label").Parent(button).FillParent().Label(text, size, Rgba.White, bold: true);
        return button;
    }

    /// <summary>A captioned slider; returns it.</summary>
    public Slider Slider(string caption, float min, float max, float value, Action<float> changed)
    {
        Line(caption, 30f, TextColor, bold: false, height: 44f);
        float top = _cursor;
        var slider = Place(_world.Object("Slider").Parent(_card), top, 44f, 0f, ButtonWidth)
            .Slider(max, value, min, interactable: true, changed: changed)
            .Object.GetComponent<Slider>()!;
        _cursor += 64f;
        Fit();
        return slider;
    }

    /// <summary>A captioned one-line text box the player types into; returns it.</summary>
    public TextField TextField(string caption, string text, int maxLength, string placeholder, Action<string> committed)
    {
        Line(caption, 30f, TextColor, bold: false, height: 44f);
        float top = _cursor;
        var field = Place(_world.Object("TextField").Parent(_card), top, 64f, 0f, CardWidth - 80f)
            .TextField(text, maxLength, committed, placeholder, 26f)
            .Object.GetComponent<TextField>()!;
        field.PlaceholderColor = DetailColor;
        field.CaretColor = TitleColor;
        field.EditingBorderColor = TitleColor;
        _cursor += 80f;
        Fit();
        return field;
    }

    private Label Line(string text, float size, Rgba color, bool bold, float height)
    {
        float top = _cursor;
        var label = Place(_world.Object("Text").Parent(_card), top, height, 0f, _width - 60f)
            .Label(text, size, color, TextAlign.Center, bold).Object.GetComponent<Label>()!;
        _cursor += height;
        Fit();
        return label;
    }

    /// <summary>Places an element by its top edge (down from the card's top) and its centre's x offset.</summary>
    private static ObjectBuilder Place(ObjectBuilder b, float top, float height, float x, float width) =>
        b.UiRect(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(x, -top), new Vector2(width, height));
}
