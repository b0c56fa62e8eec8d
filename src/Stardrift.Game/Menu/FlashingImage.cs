using Stardrift.Host.Scenes;
using Stardrift.Host.Time;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Menu;

/// <summary>Blinks the image on its object for <see cref="duration"/> seconds whenever <see cref="StartBlink"/> is set,
/// and leaves it hidden.</summary>
public sealed class FlashingImage : Behaviour, IFlashing
{
    public float duration = 1f;
    public float blinkTime = 0.1f;
    public UiImage? flashingClick;
    public float duration1;
    public bool StartBlink;

    protected override void OnStart() => flashingClick = GetComponent<UiImage>();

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
            // With reduced flashing the image stays lit for as long as it would blink.
            if (flashingClick != null) flashingClick.Enabled = steady || !flashingClick.Enabled;
            yield return Wait.Seconds(blinkTime);
        }
        if (flashingClick != null) flashingClick.Enabled = false;
    }
}
