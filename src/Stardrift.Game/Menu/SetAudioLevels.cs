using Stardrift.Game.Progress;
using Stardrift.Host.Audio;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Menu;

/// <summary>Feeds the options' volume sliders (in decibels) into the mixer.</summary>
public sealed class SetAudioLevels : Behaviour
{
    public AudioMixer? mainMixer;

    /// <summary>The player's volumes are kept in the store: a new UI object, and the next launch, start with them.</summary>
    protected override void OnLoad()
    {
        mainMixer ??= World.Audio.Mixer;
        var store = World.TryGet<SettingsStore>();
        if (store == null) return;
        mainMixer.SetFloat(AudioMixer.MusicVolume, store.GetFloat(ProgressKeys.MusicVolume));
        mainMixer.SetFloat(AudioMixer.SfxVolume, store.GetFloat(ProgressKeys.SfxVolume));
    }

    public void SetMusicLevel(float musicLvl)
    {
        mainMixer?.SetFloat(AudioMixer.MusicVolume, musicLvl);
        World.TryGet<SettingsStore>()?.SetFloat(ProgressKeys.MusicVolume, musicLvl);
    }

    public void SetSfxLevel(float sfxLevel)
    {
        mainMixer?.SetFloat(AudioMixer.SfxVolume, sfxLevel);
        World.TryGet<SettingsStore>()?.SetFloat(ProgressKeys.SfxVolume, sfxLevel);
    }

    /// <summary>A stored volume as its slider shows it: the slider's bottom, -40 dB, stands for off (-80 dB).</summary>
    public static float SliderValue(SettingsStore store, string key) => Math.Clamp(store.GetFloat(key), -40f, 0f);
}
