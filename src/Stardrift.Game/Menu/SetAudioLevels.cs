using Stardrift.Host.Audio;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Menu;

/// <summary>Feeds the options' volume sliders (in decibels) into the mixer.</summary>
public sealed class SetAudioLevels : Behaviour
{
    public AudioMixer? mainMixer;

    protected override void OnLoad() => mainMixer ??= World.Audio.Mixer;

    public void SetMusicLevel(float musicLvl) => mainMixer?.SetFloat(AudioMixer.MusicVolume, musicLvl);

    public void SetSfxLevel(float sfxLevel) => mainMixer?.SetFloat(AudioMixer.SfxVolume, sfxLevel);
}
