using System.Globalization;
using System.Numerics;
using Stardrift.Host.Maths;
using Stardrift.Host.Platform;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Menu;

/// <summary>
/// The rewarded video the game plays itself (the stand-in without a network), drawn with the game's own panel over
/// everything while it plays: its title, a little animated scene of a ship shooting at drifting rocks, a countdown
/// bar with the seconds left and a Skip button that can be pressed once the video may be skipped (the back key
/// presses it too). It follows the video's own clock, which runs on while the game is frozen; what it shows and
/// when depends on that clock and the player's presses alone. Every frame it moves its pieces without garbage.
/// </summary>
public sealed class VideoScreen : Behaviour
{
    /// <summary>Countdown texts are made once, up to this many seconds.</summary>
    public const int MaxSeconds = 100;

    public SceneObject? panel;
    public Button? skip;
    public Label? skipLabel;
    public Label? countdown;
    public UiImage? bar;

    /// <summary>The picture and what moves in it, in reference pixels of the picture (origin at its bottom-left).</summary>
    public Vector2 pictureSize;
    public UiRect[] stars = [];
    public UiRect[] rocks = [];
    public UiImage[] rockImages = [];
    public UiRect[] bolts = [];
    public UiRect? ship;
    public UiRect? flame;

    public string skipText = "Skip";
    public string[] endsIn = [];
    public string[] skipIn = [];

    /// <summary>Makes the countdown's texts once: "Ends in N" and "Skip in N" for every second.</summary>
    public void MakeTexts(string endsInWords, string skipInWords)
    {
        endsIn = new string[MaxSeconds];
        skipIn = new string[MaxSeconds];
        for (int i = 0; i < MaxSeconds; i++)
        {
            endsIn[i] = endsInWords + i.ToString(CultureInfo.InvariantCulture);
            skipIn[i] = skipInWords + i.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The video playing, or null when none (or another kind of video service) plays.</summary>
    private LocalRewardedVideo? Playing => World.Platform.Videos is LocalRewardedVideo { IsShowing: true } v ? v : null;

    public bool IsShown => panel != null && panel.ActiveSelf;

    protected override void FrameStep()
    {
        var video = Playing;
        if (video == null)
        {
            if (IsShown) panel!.SetActive(false);
            return;
        }
        if (!IsShown) panel?.SetActive(true);
        Show(video);
    }

    /// <summary>Skip, or the back key: the video ends with the next frame, unrewarded, once it may be skipped.</summary>
    public void Skip() => Playing?.Skip();

    private void Show(LocalRewardedVideo video)
    {
        float t = video.Elapsed;
        float length = MathF.Max(video.Length, 0.001f);
        if (bar != null) bar.FillAmount = t / length;
        int left = Math.Clamp((int)MathF.Ceiling(video.SecondsLeft), 0, MaxSeconds - 1);
        if (countdown != null && endsIn.Length > 0) countdown.Text = endsIn[left];
        if (skip != null) skip.Interactable = video.CanSkip;
        if (skipLabel != null)
        {
            int wait = Math.Clamp((int)MathF.Ceiling(video.SkippableAfter - t), 0, MaxSeconds - 1);
            bool ready = video.CanSkip || wait == 0 || skipIn.Length == 0;
            skipLabel.Text = ready ? skipText : skipIn[wait];
            skipLabel.FontSize = ready ? 32f : 22f;
        }
        Animate(t);
    }

    /// <summary>Stars stream past, rocks drift down and tumble, the ship weaves and fires: all from the time alone.</summary>
    private void Animate(float t)
    {
        var size = pictureSize;
        for (int i = 0; i < stars.Length; i++)
        {
            float speed = 0.15f + 0.35f * Hash(i * 3 + 3);
            stars[i].Position = new Vector2(Hash(i * 3 + 1) * (size.X - 6f), (1f - Frac(Hash(i * 3 + 2) + t * speed)) * (size.Y - 6f));
        }

        float shipX = size.X * (0.5f + 0.3f * PortableMath.Sin(t * 1.7f));
        const float shipY = 110f;
        if (ship != null) ship.Position = new Vector2(shipX, shipY);
        if (flame != null)
        {
            flame.Position = new Vector2(shipX, shipY - 38f);
            flame.Size = flame.Size with { Y = 18f + 10f * MathF.Abs(PortableMath.Sin(t * 20f)) };
        }
        for (int i = 0; i < bolts.Length; i++)
        {
            float fy = Frac(t * 1.6f + i * 0.25f);
            float boltX = size.X * (0.5f + 0.3f * PortableMath.Sin((t - fy * 0.6f) * 1.7f));
            // A bolt leaves the ship's nose and is gone before the picture's top edge.
            bolts[i].Position = new Vector2(boltX, shipY + 50f + fy * (size.Y - shipY - 90f));
        }

        for (int i = 0; i < rocks.Length; i++)
        {
            float radius = rocks[i].Size.X / 2f;
            float speed = 0.12f + 0.1f * Hash(200 + i);
            float travel = size.Y - 2f * radius;
            float along = Frac(Hash(400 + i) + t * speed);
            rocks[i].Position = new Vector2(radius + Hash(100 + i) * (size.X - 2f * radius), size.Y - radius - along * travel);
            // Rocks fade in at the top and out at the bottom, so none leaves the picture.
            float alpha = MathF.Min(1f, MathF.Min(along, 1f - along) * 8f);
            if (i < rockImages.Length) rockImages[i].Color = rockImages[i].Color with { A = alpha };
            var light = rocks[i].Object.Children.Count > 0 ? rocks[i].Object.Children[0] : null;
            if (light?.GetComponent<UiImage>() is { } glint)
            {
                float a = t * (0.8f + i * 0.3f);
                if (light.GetComponent<UiRect>() is { } lr) lr.Position = new Vector2(PortableMath.Cos(a), PortableMath.Sin(a)) * radius * 0.4f;
                glint.Color = glint.Color with { A = alpha };
            }
        }
    }

    /// <summary>A fixed pseudo-random number in [0, 1) for <paramref name="n"/>.</summary>
    private static float Hash(int n) => Frac(PortableMath.Sin(n * 12.9898f) * 43758.547f);

    private static float Frac(float v) => v - MathF.Floor(v);

    public static readonly Rgba Rock = new(0.47f, 0.43f, 0.39f);
    public static readonly Rgba RockLight = new(0.65f, 0.59f, 0.53f);
}
