using Stardrift.Game.Progress;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Menu;

/// <summary>
/// The play screen's high-contrast look, switched by the player's option: every text of its canvas fully opaque
/// white (the values in yellow), every bar on a black backing with a fully bright fill. Switching back restores the
/// colours it was given.
/// </summary>
public sealed class HighContrastHud : Behaviour
{
    public static readonly Rgba Text = Rgba.White;
    public static readonly Rgba Value = new(1f, 0.92f, 0.2f);
    public static readonly Rgba Backing = new(0f, 0f, 0f, 1f);

    private readonly List<Label> _labels = new();
    private readonly List<Slider> _sliders = new();
    private readonly List<Rgba> _labelColors = new();
    private readonly List<(Rgba Fill, Rgba Back)> _sliderColors = new();
    private bool _on;

    /// <summary>The high-contrast look is on now.</summary>
    public bool IsOn => _on;

    protected override void FrameStep()
    {
        bool wanted = AccessSettings.Get(World.Storage, AccessSettings.HighContrast);
        if (wanted == _on) return;
        _on = wanted;
        if (wanted) Apply();
        else Restore();
    }

    private void Apply()
    {
        _labels.Clear();
        _sliders.Clear();
        _labelColors.Clear();
        _sliderColors.Clear();
        Object.GetComponentsInChildren(_labels, includeInactive: true);
        Object.GetComponentsInChildren(_sliders, includeInactive: true);
        foreach (var l in _labels)
        {
            _labelColors.Add(l.Color);
            // Numbers and counters (bold) in yellow, captions in white.
            l.Color = l.Bold ? Value : Text;
        }
        foreach (var s in _sliders)
        {
            _sliderColors.Add((s.FillColor, s.BackgroundColor));
            s.BackgroundColor = Backing;
            s.FillColor = Brighten(s.FillColor);
        }
    }

    private void Restore()
    {
        for (int i = 0; i < _labels.Count; i++) _labels[i].Color = _labelColors[i];
        for (int i = 0; i < _sliders.Count; i++) (_sliders[i].FillColor, _sliders[i].BackgroundColor) = _sliderColors[i];
    }

    private static Rgba Brighten(Rgba c)
    {
        float m = MathF.Max(c.R, MathF.Max(c.G, c.B));
        return m <= 0f ? Rgba.White : new Rgba(c.R / m, c.G / m, c.B / m, 1f);
    }
}
