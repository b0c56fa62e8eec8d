using Stardrift.Host.Audio;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Audio;

/// <summary>What the window's audio output finds in the event list after a frame.</summary>
public class AudioEventTests
{
    private static AudioSource Source(World world, string name)
    {
        var source = world.Object(name).Audio(new AudioClip(name, new float[100])).Object.GetComponent<AudioSource>()!;
        return source;
    }

    [Fact]
    public void A_sound_asked_for_between_frames_is_heard_after_the_next_frame_and_then_goes()
    {
        using var world = TestWorld.Create();
        var music = Source(world, "music");
        music.Play(); // a scene built before the first frame starts its music

        world.Step();
        Assert.Contains(world.Audio.Events, e => e.Kind == AudioEventKind.Play && e.Source == music);

        var shot = Source(world, "shot");
        shot.PlayOneShot(shot.Clip);
        world.Step();
        Assert.DoesNotContain(world.Audio.Events, e => e.Source == music);
        Assert.Contains(world.Audio.Events, e => e.Kind == AudioEventKind.OneShot && e.Source == shot);

        world.Step();
        Assert.Empty(world.Audio.Events);
    }
}
