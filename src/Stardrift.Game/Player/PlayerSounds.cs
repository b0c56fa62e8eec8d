using Stardrift.Host.Audio;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Player;

/// <summary>The ship's sounds for pick-ups and hits, played on top of each other through the ship's audio source.</summary>
public sealed class PlayerSounds : Behaviour
{
    public AudioClip? powerUp;
    public AudioClip? shieldUp;
    public AudioClip? healthUp;
    public AudioClip? gem;
    public AudioClip? hit;
    public AudioClip? shieldHit;

    private AudioSource? _source;

    protected override void OnLoad() => _source = GetComponent<AudioSource>();

    public void Play(AudioClip? clip)
    {
        _source ??= GetComponent<AudioSource>();
        _source?.PlayOneShot(clip);
    }
}
