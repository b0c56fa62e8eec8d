using Stardrift.Host.Scenes;
using Stardrift.Host.Time;
using UiCanvas = Stardrift.Host.Ui.Canvas;

namespace Stardrift.Game.Menu;

/// <summary>
/// Zooms the canvas on its own object: in to a scale factor of 1 on start and on <see cref="CanvasOn"/> (then shows
/// the <see cref="diamond"/>), out to 500 on <see cref="CanvasOff"/> (then hides it). One step per frame.
/// </summary>
public sealed class CanvasScallerChanger : Behaviour
{
    public SceneObject? diamond;

    private UiCanvas? _scaler;

    /// <summary>Zoom speeds in scale units per second, the same at every frame rate.</summary>
    public const float ZoomInRate = 240f;
    public const float ZoomOutRate = 120f;

    protected override void OnStart() => StartSequence(ScaleChange1());

    public void CanvasOn() => StartSequence(ScaleChange1());

    public void CanvasOff() => StartSequence(ScaleChange500());

    public IEnumerator<Wait> ScaleChange1()
    {
        var scaler = Scaler();
        if (scaler == null) yield break;
        while (scaler.ScaleFactor > 1f)
        {
            yield return Wait.NextFrame;
            scaler.ScaleFactor -= ZoomInRate * Clock.DeltaTime;
        }
        scaler.ScaleFactor = 1f;
        diamond?.SetActive(true);
    }

    public IEnumerator<Wait> ScaleChange500()
    {
        var scaler = Scaler();
        if (scaler == null) yield break;
        while (scaler.ScaleFactor < 500f)
        {
            yield return Wait.NextFrame;
            scaler.ScaleFactor += ZoomOutRate * Clock.DeltaTime;
        }
        scaler.ScaleFactor = 500f;
        diamond?.SetActive(false);
    }

    private UiCanvas? Scaler()
    {
        _scaler ??= GetComponent<UiCanvas>();
        if (_scaler == null) World.Log.Write($"CanvasScallerChanger on '{Object.Name}' has no canvas to zoom");
        return _scaler;
    }
}
