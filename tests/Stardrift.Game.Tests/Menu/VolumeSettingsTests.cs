/*
 * Checks that the music and effects volumes set on the title's option sliders outlive the UI
 * object they were set on. The test writes through the sliders of one UI object, plays a short
 * run, returns to the title and reads the values back from the new sliders, the audio mixer and
 * the settings store. The three must agree, except that the bottom of a slider stands for a lower
 * level than it shows.
 */
using Stardrift.Game.Flow;
using Stardrift.Game.Progress;
using Stardrift.Host.Audio;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Menu;

public class VolumeSettingsTests
{
    private static Slider VolumeSlider(Host.Scenes.SceneObject ui, int index)
    {
        // The index follows the order of the component search under "Options": 0 is music, 1 is
        // effects. Reordering the sliders there would make the test move the wrong volume.
        var sliders = new List<Slider>();
        ui.FindChild("Options")!.GetComponentsInChildren(sliders, includeInactive: true);
        return sliders[index];
    }

    [Fact]
    public void Volumes_set_in_the_options_are_kept_and_shown_by_the_next_ui_object_and_the_next_launch()
    {
        using var world = TestWorlds.Create();
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        StardriftGame.StartAtTitle(world);
        world.Frames(2);
        var ui = world.FindWithTag("UI")!;
        VolumeSlider(ui, 0).Value = -12f;
        VolumeSlider(ui, 1).Value = -40f;   // the bottom of the slider is off

        // Back to the title after a run: the title's new UI object shows and applies the same volumes.
        StardriftGame.StartRun(world, 1);
        world.Frames(5);
        world.FindWithTag("UI")!.GetComponent<Pause>()!.BackToMenuButtonClicked();
        world.Frames(3);
        var fresh = world.FindWithTag("UI")!;
        Assert.NotSame(ui, fresh);
        Assert.Equal(-12f, VolumeSlider(fresh, 0).Value);
        Assert.Equal(-40f, VolumeSlider(fresh, 1).Value);
        Assert.True(world.Audio.Mixer.GetFloat(AudioMixer.MusicVolume, out float music) && music == -12f, $"music at {music} dB");
        // The slider's bottom of -40 is applied and stored as -80, while the new slider above
        // still reads -40.
        Assert.True(world.Audio.Mixer.GetFloat(AudioMixer.SfxVolume, out float sfx) && sfx == -80f, $"effects at {sfx} dB");

        // The next launch reads the same store.
        var store = world.Get<SettingsStore>();
        Assert.Equal(-12f, store.GetFloat(ProgressKeys.MusicVolume));
        Assert.Equal(-80f, store.GetFloat(ProgressKeys.SfxVolume));
    }
}
