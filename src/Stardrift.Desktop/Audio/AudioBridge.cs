using Stardrift.Host;
using Stardrift.Host.Audio;

namespace Stardrift.Desktop.Audio;

/// <summary>Plays what the world asked to hear in the last frame through the audio output.</summary>
public sealed class AudioBridge
{
    private readonly AudioOutput _output;
    private readonly Dictionary<AudioSource, Voice> _voices = new();

    public AudioBridge(AudioOutput output) => _output = output;

    public void Play(World world)
    {
        _output.SfxVolumeDb = world.Audio.SfxVolumeDb;
        _output.MusicVolumeDb = world.Audio.MusicVolumeDb;
        var events = world.Audio.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case AudioEventKind.Play when e.Clip != null:
                    if (e.Source.IsMusic)
                    {
                        _output.PlayMusic(e.Clip, e.Volume);
                        break;
                    }
                    if (_voices.TryGetValue(e.Source, out var old)) _output.Stop(old);
                    _voices[e.Source] = _output.Play(e.Clip, e.Volume, e.Source.Pitch, e.Loop);
                    break;
                case AudioEventKind.OneShot when e.Clip != null:
                    _output.Play(e.Clip, e.Volume, e.Source.Pitch);
                    break;
                case AudioEventKind.Stop:
                    if (e.Source.IsMusic && ReferenceEquals(_output.Music, e.Source.Clip)) _output.StopMusic();
                    if (_voices.Remove(e.Source, out var voice)) _output.Stop(voice);
                    break;
            }
        }
        world.Audio.ClearEvents();
        _output.Tick();
    }
}
