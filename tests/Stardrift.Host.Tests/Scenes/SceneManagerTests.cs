/*
 * Checks when a scene load takes effect and what survives it. Scenes are registered as an index, a
 * name and a builder that runs on each load. Between frames Load acts at once; inside a frame the
 * old scene stays in place until the frame has finished, GUI pass included. The helper behaviours
 * note what they can still see during that frame, and recorders log the hooks around the switch.
 */
using Stardrift.Host.Scenes;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Scenes;

public class SceneManagerTests
{
    /// <summary>Asks for a scene load in its frame step and notes what the rest of the frame still sees.</summary>
    private sealed class LevelEnd : Behaviour
    {
        /// <summary>
        /// Index to load in the next frame step; a negative value means no request. It is reset
        /// after use, so one request loads one scene.
        /// </summary>
        public int Next = -1;
        public readonly List<string> Seen = new();

        protected internal override void FrameStep()
        {
            if (Next < 0) return;
            World.Scenes.Load(Next);
            Next = -1;
            // Runs right after the Load call, to show that the index and the old scene's objects
            // are still unchanged.
            Seen.Add($"index:{World.Scenes.ActiveSceneIndex} old:{World.Find("Rock") != null}");
        }
    }

    private sealed class LateLooker : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void OnGui() => Seen.Add($"{World.Clock.FrameCount}:{World.Find("Rock") != null}");
    }

    [Fact]
    public void A_load_requested_in_a_frame_happens_at_its_end_keeps_persistent_objects_and_tells_everyone()
    {
        using var world = TestWorld.Create();
        var log = new List<string>();
        world.Scenes.Register(0, "Title", w =>
        {
            w.Object("Ship").Persistent().With<Recorder>(r => { r.Log = log; r.Who = "ship"; }).With<LevelEnd>().With<LateLooker>();
            // The turret is not marked persistent itself. It outlives the load because its parent,
            // the ship, does.
            w.Object("Turret").Parent(w.Find("Ship")!).With<Recorder>(r => { r.Log = log; r.Who = "turret"; });
            w.Object("Rock").With<Recorder>(r => { r.Log = log; r.Who = "rock"; });
        });
        world.Scenes.Register(1, "Level1", w => w.Object("Comet").With<Recorder>(r => { r.Log = log; r.Who = "comet"; }));

        world.Scenes.Load(0);   // outside a frame: at once
        Assert.Equal(0, world.Scenes.ActiveSceneIndex);
        Assert.Contains("0:ship.scene 0", log);
        world.Tick();

        var ship = world.Find("Ship")!;
        var rock = world.Find("Rock")!;
        ship.GetComponent<LevelEnd>()!.Next = 1;
        log.Clear();
        world.Tick();

        Assert.Equal(["index:0 old:True"], ship.GetComponent<LevelEnd>()!.Seen);
        // One note per frame. The entry for frame 2 was written after the frame step had already
        // asked for the new scene.
        Assert.Equal(["1:True", "2:True"], ship.GetComponent<LateLooker>()!.Seen);   // the GUI pass still saw the old scene
        Assert.True(rock.IsRemoved);
        Assert.Same(ship, world.Find("Ship"));
        Assert.NotNull(world.Find("Turret"));
        Assert.NotNull(world.Find("Comet"));
        Assert.Equal((1, "Level1"), (world.Scenes.ActiveSceneIndex, world.Scenes.ActiveSceneName));

        // The new scene's objects load, hear "scene loaded" with the persistent ones, and start in the next frame.
        var afterLoad = log.Where(l => !l.EndsWith("physics", StringComparison.Ordinal) && !l.EndsWith("frame", StringComparison.Ordinal)).ToList();
        // New objects load before anyone hears of the scene, and then the persistent objects are
        // told ahead of the new ones. The rock's removal leaves no line, not even a disable.
        Assert.Equal(["2:comet.load", "2:comet.enable", "2:ship.scene 1", "2:turret.scene 1", "2:comet.scene 1"], afterLoad);
        world.Tick();
        Assert.Contains("3:comet.start", log);
        Assert.DoesNotContain(log, l => l.StartsWith("3:rock", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_nothing_changes()
    {
        using var world = TestWorld.Create();
        world.Scenes.Register(0, "Title", w => w.Object("Logo"));
        world.Scenes.Load(0);
        // No scene has index 7, so the call returns without throwing and leaves scene 0 running.
        world.Scenes.Load(7);
        world.Tick();
        Assert.Equal(0, world.Scenes.ActiveSceneIndex);
        Assert.NotNull(world.Find("Logo"));
        Assert.True(world.Log.Contains("Scene 7"));
    }
}
