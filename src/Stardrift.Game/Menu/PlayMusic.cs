using Stardrift.Host.Audio;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Menu;

/// <summary>
/// The music player on the persistent UI object: the title music in the title scene, the main music from the first
/// level on. Fades go through the mixer's two snapshots.
/// </summary>
public sealed class PlayMusic : Behaviour
{
    public AudioClip? titleMusic;
    public AudioClip? mainMusic;
    public MixerSnapshot? volumeDown;
    public MixerSnapshot? volumeUp;
    public AudioSource? musicSource;
    public float resetTime = 0.01f;

    protected override void OnLoad() => musicSource = GetComponent<AudioSource>();

    /// <summary>Music for the active scene: the title music in scene 0, the main music in scene 1; later scenes restart
    /// the clip that is playing.</summary>
    public void PlayLevelMusic()
    {
        if (musicSource == null) return;
        switch (World.Scenes.ActiveSceneIndex)
        {
            case 0: musicSource.Clip = titleMusic; break;
            case 1: musicSource.Clip = mainMusic; break;
        }
        FadeUp(resetTime);
        musicSource.Play();
    }

    /// <summary>Plays the title music (0) or the main music (1); any other choice restarts the current clip.</summary>
    public void PlaySelectedMusic(int musicChoice)
    {
        if (musicSource == null) return;
        switch (musicChoice)
        {
            case 0: musicSource.Clip = titleMusic; break;
            case 1: musicSource.Clip = mainMusic; break;
        }
        musicSource.Play();
    }

    public void FadeUp(float fadeTime) => volumeUp?.TransitionTo(fadeTime);

    public void FadeDown(float fadeTime) => volumeDown?.TransitionTo(fadeTime);
}
