/*
 * Checks the small behaviours that move, turn or remove objects, mostly in bare worlds holding
 * just the objects a test adds. The usual path is to configure a behaviour while building its
 * object, advance the world, then read the body's velocity or the object's position. Settings are
 * plain fields, so they have to be in place before the first step. Expected positions and
 * lifetimes rest on 60 frames to the second. One star field test uses a world with the game's
 * content instead, since it needs the real layers.
 */
using System.Numerics;
using Stardrift.Game.Gameplay;
using Stardrift.Host;
using Stardrift.Host.Physics;

namespace Stardrift.Game.Tests.Gameplay;

public class HazardMotionTests
{
    private static World NewWorld(int seed = 3) => new(new WorldOptions { Seed = seed, ThrowOnBehaviourError = true });

    /// <summary>
    /// The fast speed is twice RandomSpeedMAX, so the second case expects 2 * 4 = 8 and triple
    /// mass. The other two fall back to the speed field and keep a mass of 1.
    /// </summary>
    [Theory]
    [InlineData(-5f, 3f, 0f, false, -5f, 1f)]       // no random range: the fixed speed, whatever MIN holds
    [InlineData(0f, 2f, 4f, true, 8f, 3f)]          // MIN below MAX: every draw becomes fast and heavy
    [InlineData(-4f, 0f, 0f, true, -4f, 1f)]        // MAX exactly 0 switches the random speed off
    public void Mover_picks_its_speed_once_on_start(float speed, float min, float max, bool acceleration, float expectedSpeed, float expectedMass)
    {
        using var world = NewWorld();
        var body = default(RigidBody)!;
        world.Object("Rock").Body().With<Done_Mover>(m =>
        {
            m.speed = speed;
            m.RandomSpeedMIN = min;
            m.RandomSpeedMAX = max;
            m.Acceleration = acceleration;
        });
        // The rock is the only object added, so it is the last in the list.
        body = world.Objects[^1].GetComponent<RigidBody>()!;
        world.Step();
        Assert.Equal(expectedSpeed, body.Velocity.Z, 4);
        Assert.Equal(expectedMass, body.Mass, 4);
    }

    [Fact]
    public void Mover_with_a_falling_range_only_makes_draws_near_the_far_end_fast_and_heavy()
    {
        // MIN -3, MAX -6: draws in [-6, -5.8] become -12 with triple mass, the rest keep their draw.
        int fast = 0, slow = 0;
        // Each seed gives one draw. The fast band is 0.2 wide out of a range of 3, so about 13 of
        // 200 draws should land in it; the bounds of 5 and 40 leave room for chance.
        for (int seed = 1; seed <= 200; seed++)
        {
            using var world = NewWorld(seed);
            var obj = world.Object("Rock").Body().With<Done_Mover>(m => { m.RandomSpeedMIN = -3f; m.RandomSpeedMAX = -6f; m.Acceleration = true; }).Object;
            world.Step();
            var body = obj.GetComponent<RigidBody>()!;
            float v = body.Velocity.Z;
            // Exact equality is enough to tell the two kinds apart: a plain draw stays within -6
            // and -3, so only the doubled maximum can give -12.
            if (v == -12f) { fast++; Assert.Equal(3f, body.Mass); }
            else { slow++; Assert.InRange(v, -5.8f, -3f); Assert.Equal(1f, body.Mass); }
        }
        Assert.InRange(fast, 5, 40);   // about 1 in 15
        Assert.True(slow > fast);
    }

    [Fact]
    public void Mover_follows_the_objects_heading()
    {
        using var world = NewWorld();
        // A yaw of 90 degrees turns forward from +Z to +X, so the whole speed must show up in X
        // and none in Z.
        var obj = world.Object("Bolt").Euler(0, 90, 0).Body().With<Done_Mover>(m => m.speed = 10f).Object;
        world.Step();
        var v = obj.GetComponent<RigidBody>()!.Velocity;
        Assert.Equal(10f, v.X, 3);
        Assert.Equal(0f, v.Z, 3);
    }

    [Fact]
    public void Random_rotator_with_no_magnitude_leaves_the_object_still()
    {
        using var world = NewWorld();
        var obj = world.Object("Rock").Body().With<Done_RandomRotator>().Object;
        world.Step();
        Assert.Equal(Vector3.Zero, obj.GetComponent<RigidBody>()!.AngularVelocity);
    }

    [Fact]
    public void Mover_to_holds_a_boss_on_the_centre_line_and_lowers_it_a_hundredth_per_frame()
    {
        using var world = NewWorld();
        var boss = world.Object("Boss").At(3f, 0f, 6f).Body(kinematic: true).With<Done_MoverTo>(m => m.ZPoz = 5.5f).Object;
        // Starts below ZPoz, so the mover must leave it alone entirely: even its X stays at 3
        // instead of being pulled to the centre.
        var low = world.Object("Low").At(3f, 0f, 5f).Body(kinematic: true).With<Done_MoverTo>(m => m.ZPoz = 5.5f).Object;
        world.Step();
        Assert.Equal(0f, boss.Position.X);
        Assert.Equal(5.99f, boss.Position.Z, 4);
        world.Frames(100);
        // From 6 down to 5.5 takes about 50 frames at 0.01 each. After 101 frames the boss has
        // therefore long stopped, at most a step or two below the limit because it halts only once
        // it has passed it.
        Assert.True(boss.Position.Z < 5.5f && boss.Position.Z > 5.48f, $"boss at {boss.Position.Z}");
        Assert.Equal(new Vector3(3f, 0f, 5f), low.Position);
    }

    /// <summary>
    /// The offset is -2 units a second wrapped into 0 to 30. 60 frames give -2, which wraps to 28;
    /// 450 frames give -15, which wraps to 15; 900 frames give -30, a full loop and so 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(60, 28f)]
    [InlineData(900, 0f)]
    [InlineData(450, 15f)]
    public void Star_field_tile_loops_seamlessly(int frames, float expectedOffset)
    {
        using var world = NewWorld();
        var tile = world.Object("Tile").At(0, 0, 2f).With<Done_BGScroller>(s => { s.scrollSpeed = -2f; s.tileSizeZ = 30f; }).Object;
        world.Frames(Math.Max(1, frames));
        if (frames == 0)
        {
            // The first frame already moved the clock by one frame.
            Assert.InRange(tile.Position.Z, 2f, 2f + 30f);
            return;
        }
        // Adding 30 before the remainder keeps the operand positive, since % in C# takes the sign
        // of its left side.
        float offset = (tile.Position.Z - 2f + 30f) % 30f;
        // The second condition accepts a rounding error across the seam: 29.995 and 0 are almost
        // the same place on the loop.
        Assert.True(MathF.Abs(offset - expectedOffset) < 0.01f || MathF.Abs(offset - expectedOffset) > 29.99f, $"offset {offset}");
    }

    [Fact]
    public void The_star_fields_tiles_cover_the_whole_screen_at_every_moment_of_their_loops()
    {
        using var world = TestWorlds.Create();
        var stars = Stardrift.Game.Scenes.RunObjects.StarField(world, "Stars").Object;
        const float tileHalf = 15f, screenHalf = Stardrift.Game.Scenes.PlayField.CameraSize;
        var tiles = new List<Host.Scenes.SceneObject>();
        foreach (var layer in stars.Children)
            if (layer.Position.X == 0f && layer.GetComponent<Done_BGScroller>() != null) tiles.Add(layer);
        // The slowest layer loops in 30 / 0.8 = 37.5 s; a frame every quarter second over 40 s sees all of it.
        for (int step = 0; step < 160; step++)
        {
            world.Frames(15);
            // Layers of one speed move together as one strip, so coverage is judged strip by
            // strip; a gap in one must not be hidden by another.
            foreach (var speedGroup in tiles.GroupBy(t => t.GetComponent<Done_BGScroller>()!.scrollSpeed))
            {
                // Sorted from the bottom up and all equally long, so the first span reaches
                // lowest, the last reaches highest, and neighbours in the list are neighbours on
                // screen.
                var spans = speedGroup.Select(t => (Low: t.Position.Z - tileHalf, High: t.Position.Z + tileHalf)).OrderBy(s => s.Low).ToList();
                Assert.True(spans[0].Low <= -screenHalf, $"bare at the bottom at {world.Clock.Time:F2} s: {spans[0].Low}");
                Assert.True(spans[^1].High >= screenHalf, $"bare at the top at {world.Clock.Time:F2} s: {spans[^1].High}");
                for (int i = 1; i < spans.Count; i++) Assert.True(spans[i].Low <= spans[i - 1].High + 0.01f, "a gap between the copies");
            }
        }
    }

    [Fact]
    public void Destroy_after_time_left_at_its_default_removes_the_object_after_one_second()
    {
        using var world = NewWorld();
        var obj = world.Object("Spark").With<DestroyAfterTime>().Object;
        // 59 frames are 0.98 s, just short of the second; the three more below make 1.03 s, just
        // past it.
        world.Frames(59);
        Assert.True(obj.Exists);
        world.Frames(3);
        Assert.False(obj.Exists);
    }

    [Fact]
    public void The_boundary_destroys_whatever_leaves_it_and_nothing_inside()
    {
        using var world = NewWorld();
        world.Object("Boundary").Tag("Boundary").Box(new Vector3(10, 10, 10), trigger: true).With<Done_DestroyByBoundary>();
        var leaving = world.Object("Leaving").At(0, 0, 3).Sphere(0.5f).Body(kinematic: true).Object;
        var staying = world.Object("Staying").At(0, 0, 0).Sphere(0.5f).Body(kinematic: true).Object;
        // At 5 units a second from Z 3 it stands near 4.67 after 20 frames, inside the box face at
        // 5. After 60 frames it would be at 8, with its radius of 0.5 well clear.
        leaving.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 5);
        world.Frames(20);
        Assert.True(leaving.Exists);
        world.Frames(40);
        Assert.False(leaving.Exists);
        Assert.True(staying.Exists);
    }
}
