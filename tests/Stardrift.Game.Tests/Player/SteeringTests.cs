/*
 * Checks how the ship turns keys and pointer input into movement, and how it looks up the wave
 * spawner. The ctrls value picks the path: 1 and 2 steer by axis and clamp to the play field,
 * while 0 follows a moving finger, with the keyboard still working. Input is fed before a tick and
 * takes effect when the world steps, so each test feeds, ticks and then reads the ship. The last
 * two tests remove the spawner or change the scene and watch asa and gameController.
 */
using System.Numerics;
using Stardrift.Game.Scenes;
using Stardrift.Host.Input;
using Stardrift.Host.Physics;

namespace Stardrift.Game.Tests.Player;

public class SteeringTests
{
    /// <summary>
    /// Reads the bank angle back from a rotation and fails if it turns about x or y as well. Atan2
    /// gives half the angle, hence the factor 2: z = -0.342 and w = 0.940 give -20, so the roll is
    /// -40 degrees.
    /// </summary>
    private static float RollDegrees(Quaternion q)
    {
        // A rotation about z only: q = (0, 0, sin(a/2), cos(a/2)).
        Assert.Equal(0f, q.X, 4);
        Assert.Equal(0f, q.Y, 4);
        return 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
    }

    /// <summary>
    /// The roll is the sideways speed times the negated tilt: 10 * -4 = -40. Moving up or down has
    /// no sideways speed, so the ship stays level.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, 10f, 0f, -40f)]
    [InlineData(Key.Left, -10f, 0f, 40f)]
    [InlineData(Key.Down, 0f, -10f, 0f)]
    [InlineData(Key.Up, 0f, 10f, 0f)]
    public void Axis_steering_sets_the_velocity_and_banks_with_the_sideways_speed(Key key, float vx, float vz, float roll)
    {
        using var run = ShipRun.Start();
        run.Ship.ctrls = 1;
        run.Ship.speed = 10f;
        run.Ship.tilt = 4f;
        run.Hold(key, true);
        run.Ticks(2);

        var body = run.ShipObject.GetComponent<RigidBody>()!;
        Assert.Equal(new Vector3(vx, 0f, vz), body.Velocity);
        Assert.Equal(roll, RollDegrees(body.Rotation), 3);
        Assert.False(run.Ship.TouchEnabled);
        // The axis values are the velocity before scaling by speed, so -10 / 10 gives -1 for the
        // left key.
        Assert.Equal(vx / 10f, run.Ship.moveHorizontal);
        Assert.Equal(vz / 10f, run.Ship.moveVertical);
    }

    /// <summary>
    /// The rows reach each edge: x stops at 4.9 and -4.9, z at 3 and -8.6. A coordinate already
    /// inside is kept, such as z = -1 in the second row, while the height becomes 0 in each case.
    /// </summary>
    [Theory]
    [InlineData(7f, 0.5f, 0f, 4.9f, 0f)]
    [InlineData(-9f, 0f, -1f, -4.9f, -1f)]
    [InlineData(1f, -0.3f, 6f, 1f, 3f)]
    [InlineData(0f, 0f, -20f, 0f, -8.6f)]
    public void Axis_steering_puts_a_ship_outside_the_play_field_back_on_its_edge_at_height_zero(
        float x, float y, float z, float expectedX, float expectedZ)
    {
        using var run = ShipRun.Start();
        run.Ship.ctrls = 1;
        run.ShipObject.Position = new Vector3(x, y, z);
        run.Ticks(1);

        Assert.Equal(new Vector3(expectedX, 0f, expectedZ), run.Position);
    }

    [Fact]
    public void Holding_an_axis_against_the_edge_keeps_the_ship_inside_the_area()
    {
        using var run = ShipRun.Start();
        // The clamp tests above use steering value 1; this one shows that 2 keeps to the area too.
        run.Ship.ctrls = 2;
        run.Hold(Key.Right, true);
        run.Hold(Key.Up, true);
        run.Seconds(4f);

        var area = PlayField.ShipArea;
        // The clamp runs before the tick moves the body, so the ship may stand one tick's travel past the edge.
        float tickTravel = run.Ship.speed * ShipRun.Tick;
        // The lower bound proves that the ship really reached the edge within the four seconds,
        // and the upper one allows a single tick of travel. The 0.001 absorbs float rounding.
        Assert.InRange(run.Position.X, area.xMax - 0.001f, area.xMax + tickTravel + 0.001f);
        Assert.InRange(run.Position.Z, area.zMax - 0.001f, area.zMax + tickTravel + 0.001f);
    }

    /// <summary>
    /// Projects a world point to the screen and drops the depth, because the pointer is fed as a 2D
    /// position.
    /// </summary>
    private static Vector2 ScreenOf(ShipRun run, Vector3 world)
    {
        var s = run.World.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void Touch_steering_moves_the_ship_towards_a_point_one_and_a_half_above_the_moving_finger()
    {
        using var run = ShipRun.Start();
        Assert.Equal(0, run.Ship.ctrls);
        run.Ship.speed = 6f;
        // Touch steering works only for a finger below this z; the finger at z = -3 is under the
        // limit of 0.
        run.Ship.TouchZmax = 0f;
        var finger = new Vector3(2f, 0f, -3f);
        var start = run.Position;

        // The finger goes down five units to the side, so that the next feed at the exact point
        // counts as a movement.
        run.World.Input.FeedPointer(true, ScreenOf(run, finger) + new Vector2(5f, 0f));
        run.Ticks(1);
        Assert.Equal(start, run.Position);   // a finger that just went down does not steer
        run.World.Input.FeedPointer(true, ScreenOf(run, finger));
        run.Ticks(1);

        // The target lies 1.5 above the finger: -3 + 1.5 = -1.5. One tick covers 6 * 0.02 = 0.12,
        // and the distance left shrinks by the same 0.12, which together prove that the ship flew
        // straight at the target.
        var target = new Vector3(2f, 0f, -1.5f);
        Assert.Equal(6f * ShipRun.Tick, Vector3.Distance(start, run.Position), 3);
        Assert.Equal(Vector3.Distance(start, target) - 0.12f, Vector3.Distance(run.Position, target), 3);
        Assert.Equal(finger.X, run.Ship.worldCoordinates.X, 3);
        Assert.Equal(finger.Z, run.Ship.worldCoordinates.Z, 3);
        Assert.True(run.Ship.TouchEnabled);
    }

    [Fact]
    public void A_moving_finger_reached_holds_the_ship_on_the_target_even_outside_the_play_field()
    {
        using var run = ShipRun.Start();
        run.Ship.TouchZmax = 5f;
        var finger = new Vector3(-5.4f, 0f, -9.8f);   // below and left of the ship's area
        var screen = ScreenOf(run, finger);
        for (int i = 0; i < 200; i++)
        {
            // Shifting by one unit on alternate ticks keeps the finger moving; a resting finger
            // would stop steering the ship before it arrived.
            run.World.Input.FeedPointer(true, screen + new Vector2(i % 2, 0f));
            run.Ticks(1);
        }

        Assert.Equal(-5.4f, run.Position.X, 1);
        // -9.8 + 1.5 = -8.3. One decimal is enough here, because the target itself sways with the
        // finger.
        Assert.Equal(-8.3f, run.Position.Z, 1);
        Assert.True(run.Position.X < PlayField.ShipArea.xMin, "touch steering does not clamp");
    }

    [Fact]
    public void A_finger_above_the_touch_limit_or_at_rest_does_not_move_the_ship()
    {
        using var run = ShipRun.Start();
        run.Ship.TouchZmax = 0f;
        var start = run.Position;

        // Above the limit: only the finger's world point is kept.
        run.World.Input.FeedPointer(true, ScreenOf(run, new Vector3(1f, 0f, 2f)));
        run.Ticks(1);
        run.World.Input.FeedPointer(true, ScreenOf(run, new Vector3(1.5f, 0f, 2f)));
        run.Ticks(1);
        Assert.Equal(start, run.Position);
        Assert.Equal(2f, run.Ship.worldCoordinates.Z, 3);

        // Below the limit but resting: the finger has not moved since the last frame.
        run.World.Input.FeedPointer(true, ScreenOf(run, new Vector3(1f, 0f, -3f)));
        run.Ticks(1);
        // The jump down to z = -3 was itself a movement and may steer for one tick, so the resting
        // position is taken only after it.
        var moved = run.Position;
        run.Ticks(5);
        Assert.Equal(moved, run.Position);
    }

    [Fact]
    public void Under_touch_steering_the_keyboard_steers_and_stops_the_ship_when_released()
    {
        using var run = ShipRun.Start();
        Assert.Equal(0, run.Ship.ctrls);
        var body = run.ShipObject.GetComponent<RigidBody>()!;
        run.Hold(Key.Left, true);
        run.Ticks(10);
        Assert.Equal(-run.Ship.speed, body.Velocity.X);
        Assert.NotEqual(Quaternion.Identity, body.Rotation);

        run.Hold(Key.Left, false);
        run.Ticks(1);
        // Taken after the tick that handles the release, so the ten ticks that follow must add no
        // drift.
        var stopped = run.Position;
        run.Ticks(10);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Quaternion.Identity, body.Rotation);
        Assert.Equal(stopped, run.Position);
    }

    [Fact]
    public void The_wave_spawner_lookup_logs_while_there_is_none_and_finds_the_next_levels()
    {
        using var run = ShipRun.Start();
        // asa is 1 while the lookup has a wave spawner and 0 while it has none.
        Assert.Equal(1, run.Ship.asa);
        Assert.Same(run.Spawner, run.Ship.gameController);

        run.World.Destroy(run.Spawner.Object);
        run.Ticks(3);
        Assert.Equal(0, run.Ship.asa);
        Assert.Contains("Cannot find 'GameController' script", run.World.Log.Recent);

        // The ship outlives the scene change, so its lookup must drop the destroyed spawner and
        // pick up the one that level 2 brings.
        run.World.Scenes.Load(2);
        run.Ticks(2);
        Assert.Equal(1, run.Ship.asa);
        Assert.Equal("level2", run.World.Scenes.ActiveSceneName);
        Assert.True(run.Ship.gameController!.Object.Exists);
        Assert.Same(run.Ship.gameController.Object, run.Ship.gameControllerObject);
    }

    [Fact]
    public void In_the_title_scene_the_lookup_does_nothing_and_logs_nothing()
    {
        using var run = ShipRun.Start();
        var before = run.Ship.gameController;
        run.World.Scenes.Load(StardriftGame.TitleScene);
        // Counted after the load, so only messages logged from here on can change the number.
        int logged = run.World.Log.Recent.Count(l => l.Contains("Cannot find 'GameController'", StringComparison.Ordinal));
        run.Ship.GameControllerUpdate();
        run.Ticks(5);

        Assert.Equal(logged, run.World.Log.Recent.Count(l => l.Contains("Cannot find 'GameController'", StringComparison.Ordinal)));
        // The old reference and asa = 1 both stay, which shows that the lookup left its fields
        // alone rather than failing quietly.
        Assert.Same(before, run.Ship.gameController);
        Assert.Equal(1, run.Ship.asa);
    }
}
