using Stardrift.Host.Scenes;
using Stardrift.Host.Time;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Menu;

/// <summary>
/// Blinks the label on its object (and optionally an image with it) for <see cref="duration"/> seconds whenever
/// <see cref="StartBlink"/> is set; the label is hidden when the blinking ends.
/// </summary>
public sealed class FlashingText : Behaviour, IFlashing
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
        bool steady = !Gameplay.ScreenEventOptions.For(World).Flash;
        while (duration1 > 0f)
        {
            // With reduced flashing the text (and its image) stays lit for as long as it would blink.
            if (click != null && flashingClick != null) flashingClick.Enabled = steady || !flashingClick.Enabled;
            if (flashingText != null) flashingText.Enabled = steady || !flashingText.Enabled;
            yield return Wait.Seconds(blinkTime);
        }
        if (flashingText != null) flashingText.Enabled = false;
        if (click != null && flashingClick != null) flashingClick.Enabled = false;
    }
}
