using Stardrift.Host.Scenes;
using Stardrift.Host.Time;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Menu;

/// <summary>
/// Blinks the label on its object (and optionally an image with it) for <see cref="duration"/> seconds whenever
/// <see cref="StartBlink"/> is set; the label is hidden when the blinking ends.
/// </summary>
public sealed class FlashingText : Behaviour
{
    public float duration = 1f;
    public float blinkTime = 0.1f;
    public Label? flashingText;
    public UiImage? flashingClick;
    public float duration1;
    public bool StartBlink;
    public UiImage? click;

    protected override void OnStart()
    {
        flashingText = GetComponent<Label>();
        if (click != null) flashingClick = click.Object.GetComponent<UiImage>();
    }

    protected override void FrameStep()
    {
        if (StartBlink)
        {
            duration1 = duration;
            StartSequence(BlinkText());
            StartBlink = false;
        }
        if (duration1 > 0f) duration1 -= Clock.DeltaTime;
    }

    public IEnumerator<Wait> BlinkText()
    {
        while (duration1 > 0f)
        {
            if (click != null && flashingClick != null) flashingClick.Enabled = !flashingClick.Enabled;
            if (flashingText != null) flashingText.Enabled = !flashingText.Enabled;
            yield return Wait.Seconds(blinkTime);
        }
        if (flashingText != null) flashingText.Enabled = false;
        if (click != null && flashingClick != null) flashingClick.Enabled = false;
    }
}
