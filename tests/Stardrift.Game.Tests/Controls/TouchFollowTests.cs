/*
 * Checks how the touch-following components turn finger movement into object positions, stored
 * world points and log lines. Each test builds a world, puts one follower in it, feeds pointer
 * states to the input and steps frames of 1/60 s, since a follower reacts only when a frame runs.
 * Finger positions start as world points and go through the camera to the screen, so a test that
 * needs the asteroid field's front camera must switch to it before asking for a screen point. A
 * touch takes two frames to move anything: one to go down, one to be seen at another place.
 */
using System.Numerics;
using Stardrift.Game.Controls;
using Stardrift.Game.Scenes;
using Stardrift.Host;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Tests.Controls;

public class TouchFollowTests
{
    /// <summary>The screen point where the main camera shows this world point.</summary>
    private static Vector2 ScreenOf(World world, Vector3 point)
    {
        var s = world.Camera.WorldToScreenPoint(point);
        // The depth in s.Z is dropped, because a pointer has only two coordinates.
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A finger that goes down at <paramref name="from"/> and moves to <paramref name="to"/> in the next frame.</summary>
    private static void Drag(World world, Vector2 from, Vector2 to)
    {
        // The step between the two feeds matters: without it the world would see only the second
        // point, as a finger that has just gone down, and nothing would move.
        world.Input.FeedPointer(true, from);
        world.Step(1f / 60f);
        world.Input.FeedPointer(true, to);
        world.Step(1f / 60f);
    }

    private static SceneObject Follower(World world, string kind, Vector3 at)
    {
        var b = world.Object(kind).At(at);
        // Any kind other than the first two, a mistyped one included, becomes a FollowToch.
        return kind switch
        {
            "Pmove" => b.With<Pmove>(),
            "pmove1" => b.With<pmove1>(),
            _ => b.With<FollowToch>(),
        };
    }

    /// <summary>
    /// A component that is absent gives null and passes the question on; an object with none of the
    /// three throws at the last step.
    /// </summary>
    private static Vector3 WorldCoordinates(SceneObject o) =>
        o.GetComponent<Pmove>()?.worldCoordinates ?? o.GetComponent<pmove1>()?.worldCoordinates ?? o.GetComponent<FollowToch>()!.worldCoordinates;

    // The two play-field variants under the top-down camera, the x-y one under the asteroid field's front camera.
    [Theory]
    [InlineData("Pmove", 2f, -3f, 2f, 0f, -1.5f)]
    [InlineData("pmove1", 2f, -3f, 2f, 0f, -3f)]
    [InlineData("Pmove", -4f, 7f, -4f, 0f, 8.5f)]
    [InlineData("FollowToch", 1f, 0.5f, 1f, 0.5f, 0f)]
    [InlineData("FollowToch", -0.5f, -1f, -0.5f, -1f, 0f)]
    public void A_moving_finger_puts_the_object_under_it_at_once(string kind, float u, float v, float x, float y, float z)
    {
        using var world = TestWorlds.Create();
        bool front = kind == "FollowToch";
        if (front) AsteroidFieldScene.UseCamera(world);
        // The front start lies about 2.12 from the origin and both front fingers about 1.12, so
        // FollowToch's distance rule lets it follow.
        var start = front ? new Vector3(1.5f, 1.5f, 0f) : new Vector3(0f, 0f, -6f);
        var obj = Follower(world, kind, start);
        // The top-down view looks at the x-z plane, so v is a z there and a y under the front
        // camera.
        var finger = front ? new Vector3(u, v, 0f) : new Vector3(u, 0f, v);

        // Down far off: a finger that has only just touched moves nothing.
        world.Input.FeedPointer(true, ScreenOf(world, finger) + new Vector2(40f, 40f));
        world.Step(1f / 60f);
        Assert.Equal(start, obj.Position);
        world.Input.FeedPointer(true, ScreenOf(world, finger));
        world.Step(1f / 60f);

        // Pmove lands 1.5 beyond the finger on z (-3 gives -1.5, 7 gives 8.5), while pmove1 lands
        // exactly under it (-3 stays -3).
        Assert.Equal(x, obj.Position.X, 3);
        Assert.Equal(y, obj.Position.Y, 3);
        Assert.Equal(z, obj.Position.Z, 3);
        // The stored point is the camera's mapping at depth 0: on the camera itself.
        var w = WorldCoordinates(obj);
        Assert.Equal(u, w.X, 3);
        // The camera's own coordinate shows up on its viewing axis: z for the front camera, y for
        // the top-down one.
        if (front) Assert.Equal(-AsteroidFieldScene.CameraDistance, w.Z, 3);
        else Assert.Equal(PlayField.CameraHeight, w.Y, 3);
    }

    [Theory]
    [InlineData("Pmove")]
    [InlineData("pmove1")]
    [InlineData("FollowToch")]
    public void No_finger_or_a_finger_held_still_moves_nothing_and_logs_no_move(string kind)
    {
        using var world = TestWorlds.Create();
        AsteroidFieldScene.UseCamera(world);
        var start = new Vector3(1f, 1f, 0f);
        var obj = Follower(world, kind, start);
        world.Frames(5);
        Assert.Equal(start, obj.Position);
        Assert.False(world.Log.Contains("Touch: "));

        // This point is nearer the origin (0.71) than the object (1.41), so the distance rule
        // would allow a follow and only the lack of movement prevents it.
        var still = ScreenOf(world, new Vector3(0.5f, 0.5f, 0f));
        world.Input.FeedPointer(true, still);
        world.Frames(10);

        Assert.Equal(start, obj.Position);
        // The prefix matches both the "Transform:" and the "Transform 2:" lines; a "Touch: " line
        // is not ruled out here.
        Assert.False(world.Log.Contains("Transform"));
    }

    // Followed when the finger is less than 0.2 further from the origin than the object (2 from it); inwards always.
    [Theory]
    [InlineData(-1.2f, 1.6f, true)]
    [InlineData(1f, 0f, true)]
    [InlineData(0f, 2.15f, true)]
    [InlineData(2.25f, 0f, false)]
    [InlineData(0f, -4f, false)]
    public void FollowToch_follows_a_finger_no_further_out_than_it_is_itself(float wx, float wy, bool follows)
    {
        using var world = TestWorlds.Create();
        AsteroidFieldScene.UseCamera(world);
        // Worked distances against this 2: (-1.2, 1.6) is also 2 and is followed, 2.15 is 0.15
        // further and is followed, 2.25 is 0.25 further and is not.
        var start = new Vector3(0f, 2f, 0f);
        var obj = Follower(world, "FollowToch", start);
        var target = new Vector3(wx, wy, 0f);

        // The finger goes down 30 pixels to the side, so that arriving at the target counts as a
        // move.
        Drag(world, ScreenOf(world, target) + new Vector2(30f, 0f), ScreenOf(world, target));

        if (follows)
        {
            Assert.Equal(target.X, obj.Position.X, 3);
            Assert.Equal(target.Y, obj.Position.Y, 3);
        }
        else
        {
            Assert.Equal(start, obj.Position);
        }
        // The stored point is updated even when the object refuses to follow.
        Assert.Equal(target.X, obj.GetComponent<FollowToch>()!.worldCoordinates.X, 3);
    }

    [Fact]
    public void FollowToch_logs_the_touch_and_the_move_in_order()
    {
        using var world = TestWorlds.Create();
        AsteroidFieldScene.UseCamera(world);
        Follower(world, "FollowToch", new Vector3(1f, 1f, 0f));
        // Lines logged while the world was set up are counted here and skipped below.
        int before = world.Log.Recent.Count;

        Drag(world, new Vector2(400f, 700f), new Vector2(360f, 640f));

        var lines = world.Log.Recent.Skip(before).ToList();
        // The first frame logs only its touch; the second logs its touch, the position before, the
        // stored point at the camera's depth, and the position after.
        Assert.Equal(
        [
            "Touch: (400.00, 700.00)",
            "Touch: (360.00, 640.00)",
            "Transform: (1.00, 1.00, 0.00)",
            "WorldCoordinates: (0.00, 0.00, -10.00)",
            "Transform 2: (0.00, 0.00, 0.00)",
        ], lines);
    }
}
