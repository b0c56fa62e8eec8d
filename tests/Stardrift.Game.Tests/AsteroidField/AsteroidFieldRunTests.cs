/*
 * Plays the game's own asteroid field scene: its opening, two minutes of scripted keys, its
 * allocation while nothing changes and the way back to the title. Open creates a world, loads the
 * scene and takes one step, so each test begins on a field that has already run a frame. The scene
 * changes the camera and the physics plane of the world it is loaded into, so the first test
 * checks that they are set and the last that the title puts them back.
 */
using System.Numerics;
using Stardrift.Game.AsteroidField;
using Stardrift.Game.Scenes;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Physics;
using Stardrift.Host.Rendering;

namespace Stardrift.Game.Tests.AsteroidField;

public class AsteroidFieldRunTests
{
    private static World Open(int seed = 7)
    {
        var world = TestWorlds.Create(seed);
        world.Scenes.Load(AsteroidFieldScene.BuildIndex);
        world.Step(1f / 60f);
        return world;
    }

    [Fact]
    public void The_field_opens_in_front_of_the_x_y_plane_with_a_ship_four_rocks_and_its_labels()
    {
        using var world = Open();

        Assert.Equal(AsteroidFieldScene.Name, world.Scenes.ActiveSceneName);
        Assert.Equal(CameraView.Front, world.Camera.View);
        Assert.Equal(new Vector3(0f, 0f, -AsteroidFieldScene.CameraDistance), world.Camera.Position);
        Assert.Equal(PhysicsPlane.XY, world.Physics.Plane);
        Assert.Equal(4, world.CountWithTag("Asteroid"));
        var ship = world.FindWithTag("Player")!;
        Assert.Equal(Vector3.Zero, ship.Position);
        Assert.Equal(1f, ship.Forward.Y, 4);   // the nose up the screen
        var texts = FieldFixture.Texts(world);
        Assert.Contains("Lives: 3", texts);
        Assert.Contains("FIELD 1", texts);
        Assert.DoesNotContain(texts, t => t.StartsWith("Game Over", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two minutes of play by a pilot that turns, thrusts in bursts, fires three times a second and presses Return
    /// every few seconds: the fields break up, ships are lost and the game starts again, without a single error
    /// (the test world throws at the first one).
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(31)]
    public void Two_minutes_of_play_run_without_errors_and_everything_stays_on_the_plane(int seed)
    {
        using var world = Open(seed);
        var manager = world.Find(LevelManager.ObjectName)!.GetComponent<LevelManager>()!;
        var input = world.Input;
        int highestField = 1, lowestLives = 3, explosions = 0;
        // Taken after the field has opened, so the count checked at the end covers only what play
        // itself creates.
        long created = world.ObjectsCreated;
        for (int frame = 0; frame < 120 * 60; frame++)
        {
            // The keys depend on the frame number alone, so a seed settles the whole run. Right is
            // held for 150 of every 240 frames, which is 2.5 of 4 seconds, and Up for 40 of every
            // 180. Space is down for 10 frames and up for 10, which makes three presses a second.
            input.FeedKey(Key.Right, frame % 240 < 150);
            input.FeedKey(Key.Up, frame % 180 < 40);
            input.FeedKey(Key.Space, frame % 20 < 10);
            // Down for one frame in 300 and up again in the next, so a fresh press comes every
            // five seconds.
            input.FeedKey(Key.Enter, frame % 300 == 0);
            world.Step(1f / 60f);
            // A new game can put the field number and the lives back, so the extremes are gathered
            // frame by frame; the values at the end could hide them.
            highestField = Math.Max(highestField, manager.level);
            lowestLives = Math.Min(lowestLives, manager.lives);
            foreach (var o in world.Objects)
            {
                if (o.Parent != null) continue;
                // This adds one for every frame in which an explosion is sounding, not one per
                // explosion, so the total is only compared with zero.
                if (o.Name == "Explosion" && o.GetComponent<Host.Audio.AudioSource>()!.IsPlaying) explosions++;
                if (o.GetComponent<RigidBody>() != null) Assert.Equal(0f, o.Position.Z, 3);
            }
        }

        Assert.Equal(0, world.BehaviourErrors);
        Assert.True(world.ObjectsCreated - created > 200);
        Assert.True(explosions > 0);
        // Either a lost ship or a second field will do, as the seed decides which of them the
        // scripted pilot gets to.
        Assert.True(lowestLives < 3 || highestField > 1, $"nothing happened: field {highestField}, lives {lowestLives}");
        Assert.InRange(manager.lives, 0, 3);
    }

    [Fact]
    public void The_field_allocates_nothing_per_frame_while_nothing_is_made_or_broken()
    {
        using var world = Open();
        world.Step(1f / 60f);
        // The rocks stand still in a row across the top, clear of one another and of the ship.
        var rocks = world.Objects.Where(o => o.CompareTag("Asteroid")).ToList();
        for (int i = 0; i < rocks.Count; i++)
        {
            // Four rocks land at x = -6, -2, 2 and 6, ten units above the middle.
            rocks[i].Position = new Vector3(-6f + 4f * i, 10f, 0f);
            rocks[i].GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        }
        // Both keys stay down through the measurement, so turning and thrusting are part of what
        // must not allocate.
        world.Input.FeedKey(Key.Right, true);
        world.Input.FeedKey(Key.Up, true);
        // A second of play first, so that memory taken once, on first use, is not counted as a
        // cost of each frame.
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);

        long created = world.ObjectsCreated;
        long allocated = world.SteadyAllocation();

        // An object made or broken meanwhile would bring allocations of its own, so an unchanged
        // count shows that the quiet state was the one measured.
        Assert.Equal(created, world.ObjectsCreated);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Leaving_the_field_for_the_title_brings_back_the_top_down_camera()
    {
        using var world = Open();
        world.Frames(30);

        world.Scenes.Load(StardriftGame.TitleScene);
        world.Frames(2);

        Assert.Equal(CameraView.TopDown, world.Camera.View);
        Assert.Equal(new Vector3(0f, PlayField.CameraHeight, 0f), world.Camera.Position);
        Assert.Equal(PlayField.CameraSize, world.Camera.OrthographicSize);
        Assert.Equal(PhysicsPlane.XZ, world.Physics.Plane);
        // The field's objects must go with its scene; a rock or a manager left behind would carry
        // on at the title.
        Assert.Equal(0, world.CountWithTag("Asteroid"));
        Assert.Null(world.Find(LevelManager.ObjectName));
    }
}
