using Stardrift.Game.Wiring;
using Stardrift.Host;
using Stardrift.Host.Audio;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Menu;

/// <summary>
/// The shell's own sounds, on the persistent UI object: a click for every button pressed, and the store's and the
/// awards' answers (a purchase, a refusal, an achievement). They play through the effects group, over the music.
/// </summary>
public sealed class UiSounds : Behaviour
{
    public AudioClip? click;
    public AudioClip? purchase;
    public AudioClip? refusal;
    public AudioClip? achievement;

    private AudioSource? _source;
    private Action<Button>? _onButton;
    private bool _clickPending;
    private bool _answered;

    /// <summary>The UI object's sounds, or null where there is no UI object (a bare test world).</summary>
    public static UiSounds? Of(World world) => world.FindWithTag(Tags.Ui)?.GetComponentInChildren<UiSounds>();

    protected override void OnLoad() => _source = GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        _onButton ??= OnButton;
        World.Ui.ButtonClicked += _onButton;
    }

    protected override void OnDisable()
    {
        if (_onButton != null) World.Ui.ButtonClicked -= _onButton;
    }

    /// <summary>A purchase went through: its sound stands in for the press's click.</summary>
    public void Purchase() => Answer(purchase);

    /// <summary>A press the game turned down: its sound stands in for the press's click.</summary>
    public void Refusal() => Answer(refusal);

    public void Achievement() => _source?.PlayOneShot(achievement);

    private void Answer(AudioClip? clip)
    {
        _answered = true;
        _source?.PlayOneShot(clip);
    }

    // A button is heard once its handlers have had their say, so that a store answer replaces the click.
    private void OnButton(Button button) => _clickPending = true;

    protected override void OnGui()
    {
        if (_clickPending && !_answered) _source?.PlayOneShot(click);
        _clickPending = _answered = false;
    }
}
