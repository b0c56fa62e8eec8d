using Stardrift.Host.Scenes;

namespace Stardrift.Game.Menu;

/// <summary>
/// On the in-level canvas: each time the canvas is shown again (the next level, after the statistics), it zooms back
/// in from where the level's end left it, through its own <see cref="CanvasScallerChanger"/>.
/// </summary>
public sealed class ZoomInOnShow : Behaviour
{
    private bool _shownOnce;

    protected override void OnEnable()
    {
        // The first showing is the canvas's own start, which zooms in by itself.
        if (!_shownOnce)
        {
            _shownOnce = true;
            return;
        }
        GetComponent<CanvasScallerChanger>()?.CanvasOn();
    }
}
