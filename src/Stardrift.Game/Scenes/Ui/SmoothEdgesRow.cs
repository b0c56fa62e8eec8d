using Stardrift.Game.Progress;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Scenes.Ui;

/// <summary>
/// The display page's smooth-edges row. Its default depends on who draws the picture, which the program learns only
/// once its window is open, often after the title's panels were built: the row reads it again whenever the page shows.
/// </summary>
public sealed class SmoothEdgesRow : Behaviour
{
    public Label? value;

    protected override void OnEnable() => Show();

    /// <summary>Shows the stored choice, or the program's default while there is none.</summary>
    public void Show()
    {
        if (value == null) return;
        bool on = DisplaySettings.ShowsMultisampling(World.Storage, World.Platform.MultisamplingByDefault);
        value.Text = PanelTexts.For(World).OnOff[on ? 1 : 0];
    }
}
