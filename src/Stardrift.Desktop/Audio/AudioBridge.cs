using Stardrift.Host;
using Stardrift.Host.Audio;

namespace Stardrift.Desktop.Audio;

/// <summary>
/// Plays what the world asked to hear in the last frame through the audio output. Every sound is heard at its source's
/// volume times its mixer group's gain, and the gains are handed on each frame, so sounds already playing (the music
/// under a fade) follow the mixer.
/// </summary>
public sealed class AudioBridge
{
    private readonly AudioOutput _output;
    private readonly Dictionary<AudioSource, Voice> _voices = new();

    public AudioBridge(AudioOutput output) => _output = output;

    public void Play(World world)
    {
        // Unchanged gains cost nothing; a transition touches the voices of its groups once a frame.
        var mixer = world.Audio.Mixer;
        _output.SetGroupGain(MixerGroup.Sfx, mixer.GroupGain(MixerGroup.Sfx));
        _output.SetGroupGain(MixerGroup.Music, mixer.GroupGain(MixerGroup.Music));
        var events = world.Audio.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var group = e.Source.Group;
            switch (e.Kind)
            {
                case AudioEventKind.Play when e.Clip != null:
                    if (group == MixerGroup.Music)
                    {
                        _output.PlayMusic(e.Clip, e.Volume);
                        break;
                    }
                    if (_voices.TryGetValue(e.Source, out var old)) _output.Stop(old);
                    _voices[e.Source] = _output.Play(e.Clip, e.Volume, e.Source.Pitch, e.Loop, group);
                    break;
                case AudioEventKind.OneShot when e.Clip != null:
                    _output.Play(e.Clip, e.Volume, e.Source.Pitch, false, group);
                    break;
                case AudioEventKind.Stop:
                    if (group == MixerGroup.Music && ReferenceEquals(_output.Music, e.Source.Clip)) _output.StopMusic();
                    if (_voices.Remove(e.Source, out var voice)) _output.Stop(voice);
                    break;
            }
        }
        world.Audio.ClearEvents();
        _output.Tick();
    }
}
