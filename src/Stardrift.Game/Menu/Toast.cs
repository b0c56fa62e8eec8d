using System.Numerics;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Game.Services;
using Stardrift.Game.Wiring;
using Stardrift.Host;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Menu;

/// <summary>
/// A short message card near the top of the screen, under the HUD, on the persistent UI object: an achievement
/// unlocked (with its sound), or what a sign-in or sign-out did. It stays a few seconds of real time and fades;
/// a new message replaces the one shown. Each achievement is announced once per session.
/// </summary>
public sealed class Toast : Behaviour
{
    public const float Shown = 3.5f;
    public const float Fade = 0.5f;

    public SceneObject? card;
    public Label? heading;
    public Label? line;

    private readonly HashSet<string> _announced = new(StringComparer.Ordinal);
    private double _until = double.NegativeInfinity;
    private Panel? _back;

    /// <summary>The UI object's toast, or null where there is none.</summary>
    public static Toast? Of(World world) => world.FindWithTag(Tags.Ui)?.GetComponentInChildren<Toast>();

    /// <summary>Builds the toast, hidden, under <paramref name="ui"/>.</summary>
    public static Toast Build(World world, SceneObject ui)
    {
        var holder = world.Object("Toast").Parent(ui).FillParent().Object;
        var card = world.Object("ToastCard").Parent(holder)
            .UiRect(new Vector2(0.5f, 0.76f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, 112f))
            .With<Panel>(p => { p.Color = new Rgba(0.08f, 0.12f, 0.26f, 0.94f); p.CornerRadius = 22f; })
            .Active(false)
            .Object;
        var heading = world.Object("ToastHeading").Parent(card)
            .UiRect(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(CardWidth - 40f, 40f))
            .Label("", 30f, PanelKit.TitleColor, bold: true).Object.GetComponent<Label>()!;
        var line = world.Object("ToastLine").Parent(card)
            .UiRect(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(CardWidth - 40f, 40f))
            .Label("", 26f, PanelKit.TextColor).Object.GetComponent<Label>()!;
        new ObjectBuilder(holder).With<Toast>(out var toast, t =>
        {
            t.card = card;
            t.heading = heading;
            t.line = line;
        });
        return toast;
    }

    public const float CardWidth = 560f;

    /// <summary>Shows a message: a heading and a line under it (either may be empty).</summary>
    public void Show(string title, string text)
    {
        if (card == null) return;
        if (heading != null) heading.Text = title;
        if (line != null) line.Text = text;
        _until = World.Clock.UnscaledTimeExact + Shown;
        card.SetActive(true);
        Apply(1f);
    }

    /// <summary>An achievement went through: its toast and sound, the first time this session.</summary>
    public void Achievement(string achievementId)
    {
        if (!_announced.Add(achievementId)) return;
        var t = PanelTexts.For(World);
        Show(t.AchievementUnlocked, AchievementTitle(t, achievementId));
        UiSounds.Of(World)?.Achievement();
    }

    /// <summary>Whether the toast is up.</summary>
    public bool IsShown => card != null && card.ActiveSelf;

    protected override void FrameStep()
    {
        if (!IsShown) return;
        double left = _until - World.Clock.UnscaledTimeExact;
        if (left <= 0)
        {
            card!.SetActive(false);
            return;
        }
        Apply(left < Fade ? (float)(left / Fade) : 1f);
    }

    private void Apply(float alpha)
    {
        _back ??= card?.GetComponent<Panel>();
        if (_back != null) _back.Color = _back.Color with { A = 0.94f * alpha };
        if (heading != null) heading.Color = PanelKit.TitleColor with { A = alpha };
        if (line != null) line.Color = PanelKit.TextColor with { A = alpha };
    }

    /// <summary>The player's name for an achievement: what it asks and on which difficulty; the id itself for one
    /// the game does not know.</summary>
    public static string AchievementTitle(PanelTexts t, string id)
    {
        for (int i = 0; i < Achievements.Length; i++)
        {
            var (known, what, difficulty) = Achievements[i];
            if (known == id) return t.AchievementNames[what] + " · " + t.DifficultyNames[difficulty];
        }
        return id;
    }

    private static readonly (string Id, int What, int Difficulty)[] Achievements =
    [
        (Leaderboard.achievement_100_small_asteroids_easy, 0, 0),
        (Leaderboard.achievement_100_small_asteroids_medium, 0, 1),
        (Leaderboard.achievement_100_small_asteroids_hard, 0, 2),
        (Leaderboard.achievement_500_small_asteroids_easy, 1, 0),
        (Leaderboard.achievement_500_small_asteroids_medium, 1, 1),
        (Leaderboard.achievement_500_small_asteroids_hard, 1, 2),
        (Leaderboard.achievement_first_level_easy, 2, 0),
        (Leaderboard.achievement_first_level_medium, 2, 1),
        (Leaderboard.achievement_first_level_hard, 2, 2),
    ];
}
