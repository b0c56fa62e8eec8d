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

    public void SwitchOnCanvas() => StartSequence(On());

    public void SwitchOffCanvas() => StartSequence(ScaleChange500());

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
            yield return Wait.Seconds(0.0001f);
            scaler.ScaleFactor += 4f;
        }
        scaler.ScaleFactor = 500f;
        if (Canvas!.Exists) Canvas.SetActive(false);
    }
}
