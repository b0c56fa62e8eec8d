using System.Numerics;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Host;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Gameplay;

/// <summary>
/// The title card at a sector's start: "SECTOR 2" and the sector's name in the middle of the play field, below the
/// HUD. It fades in, stays a moment, fades out and goes; it freezes with the game when the game is paused.
/// </summary>
public sealed class SectorCard : Behaviour
{
    public const float Delay = 0.4f;
    public const float FadeIn = 0.6f;
    public const float Hold = 1.8f;
    public const float FadeOut = 0.8f;

    public Label[] labels = [];

    private Rgba[] _colors = [];
    private float _age;

    /// <summary>Builds the card of <paramref name="level"/> in the system language, as a scene object of the level.</summary>
    public static SceneObject Build(World world, int level)
    {
        var texts = PanelTexts.Variants[world.Platform.SystemLanguage == "Russian" ? 1 : 0];
        var card = world.Object("SectorCard").Canvas(sortOrder: 1).Object;
        var box = world.Object("SectorCardBox").Parent(card)
            .UiRect(new Vector2(0.5f, 0.72f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 170f)).Object;
        string name = texts.SectorNames[Math.Clamp(level, 1, texts.SectorNames.Length) - 1];
        var title = world.Object("SectorTitle").Parent(box)
            .UiRect(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(640f, 100f))
            .Label(string.Format(System.Globalization.CultureInfo.InvariantCulture, texts.SectorTitle, level), 72f, PanelKit.TitleColor, bold: true)
            .Object.GetComponent<Label>()!;
        var subtitle = world.Object("SectorName").Parent(box)
            .UiRect(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(640f, 60f))
            .Label(name, 40f, PanelKit.TextColor)
            .Object.GetComponent<Label>()!;
        new ObjectBuilder(card).With<SectorCard>(c => c.labels = [title, subtitle]);
        return card;
    }

    protected override void OnStart()
    {
        _colors = new Rgba[labels.Length];
        for (int i = 0; i < labels.Length; i++) _colors[i] = labels[i].Color;
        Show(0f);
    }

    protected override void FrameStep()
    {
        _age += Clock.DeltaTime;
        float t = _age - Delay;
        float alpha = t < 0f ? 0f
            : t < FadeIn ? t / FadeIn
            : t < FadeIn + Hold ? 1f
            : 1f - (t - FadeIn - Hold) / FadeOut;
        Show(Math.Clamp(alpha, 0f, 1f));
        if (t >= FadeIn + Hold + FadeOut) World.Destroy(Object);
    }

    /// <summary>How opaque the card is now, 0 to 1.</summary>
    public float Alpha { get; private set; }

    private void Show(float alpha)
    {
        Alpha = alpha;
        for (int i = 0; i < labels.Length; i++) labels[i].Color = _colors[i] with { A = _colors[i].A * alpha };
    }
}
