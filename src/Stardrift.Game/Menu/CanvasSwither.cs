using Stardrift.Host.Scenes;
using Stardrift.Host.Time;
using UiCanvas = Stardrift.Host.Ui.Canvas;

namespace Stardrift.Game.Menu;

/// <summary>
/// Lives on the persistent UI object: brings the in-level canvas back a moment after a level starts and zooms it out
/// of sight when a level ends. The zoom moves one step per frame, so its speed follows the frame rate.
/// </summary>
public sealed class CanvasSwither : Behaviour
{
    public SceneObject? Player;
    public SceneObject? Canvas;

    /// <summary>Zoom-out speed of the canvas at a level's end, in scale units per second (whatever the frame rate).</summary>
    public const float ZoomOutRate = 240f;

    private Sequence? _zoomOut;

    /// <summary>
    /// Shows the in-level canvas at once, at its normal scale, so that the HUD is on screen from the next level's first
    /// frame; a zoom-out still running from the last level's end is stopped first, or it would hide the canvas again.
    /// </summary>
    public void SwitchOnCanvas()
    {
        StopSequence(_zoomOut);
        _zoomOut = null;
        if (Canvas == null || !Canvas.Exists) return;
        var scaler = Canvas.GetComponent<UiCanvas>();
        if (scaler != null) scaler.ScaleFactor = 1f;
        Canvas.SetActive(true);
    }

    public void SwitchOffCanvas()
    {
        StopSequence(_zoomOut);
        _zoomOut = StartSequence(ScaleChange500());
    }

    public void SwitchOnPlayer() => Player?.SetActive(true);

    public void SwitchOffPlayer() => Player?.SetActive(false);

    public IEnumerator<Wait> On()
    {
        yield return Wait.Seconds(1.5f);
        if (Canvas != null && Canvas.Exists) Canvas.SetActive(true);
    }

    public IEnumerator<Wait> ScaleChange500()
    {
        var scaler = Canvas?.GetComponent<UiCanvas>();
        if (scaler == null)
        {
            World.Log.Write("CanvasSwither: the in-level canvas has no scaler to zoom");
            yield break;
        }
        while (scaler.ScaleFactor < 480f)
        {
            yield return Wait.NextFrame;
            scaler.ScaleFactor += ZoomOutRate * Clock.DeltaTime;
        }
        scaler.ScaleFactor = 500f;
        if (Canvas!.Exists) Canvas.SetActive(false);
        _zoomOut = null;
    }
}
