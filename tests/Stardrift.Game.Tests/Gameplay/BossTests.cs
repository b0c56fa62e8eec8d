/*
 * Checks how bosses, their explosions, Boom bursts and exploding gibs behave in a simulated world
 * that is stepped frame by frame. Most tests open a QuietLevel, whose waves are emptied, while
 * those that need the boss of a given level start a run on a plain test world and take the boss
 * template from the spawner. The pattern is the same throughout: place objects, run at least one
 * frame so that behaviours and contacts take effect, then read positions, counters or tags. Burst
 * places a bolt already touching its target, so a single frame is enough to set it off.
 */
using System.Numerics;
using Stardrift.Game.Flow;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Player;
using Stardrift.Game.Scenes;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Tests.Gameplay;

public class BossTests
{
    /// <summary>
    /// Turns +Z by the rotation and measures the result with Atan2(X, Z), so 0 points up the screen
    /// along +Z and 90 along +X. Negative angles are lifted by a whole turn: -60 reads as 300.
    /// </summary>
    private static float HeadingOf(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        float h = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        return h < 0 ? h + 360f : h;
    }

    /// <summary>
    /// A frame lasts 1/60 s, so 120 degrees per second over 30 frames gives 60, and -60 over 60
    /// frames gives -60, which HeadingOf reports as 300.
    /// </summary>
    [Theory]
    [InlineData(120f, 30, 60f)]
    [InlineData(120f, 45, 90f)]
    [InlineData(-60f, 60, 300f)]
    public void A_boss_spins_about_its_vertical_axis_at_its_speed(float speed, int frames, float expectedHeading)
    {
        using var level = new QuietLevel();
        var boss = level.World.Object("Boss").With<BossRotator>(r => r.Speed = speed).Object;
        level.World.Frames(frames);
        Assert.Equal(expectedHeading, HeadingOf(boss.Rotation), 2);
        // The heading alone would not reveal a tilt, so the up vector must also come through the
        // rotation unchanged.
        Assert.Equal(new Vector3(0f, 1f, 0f), Vector3.Transform(new Vector3(0f, 1f, 0f), boss.Rotation), new Vector3EqualityComparer(1e-4f));
    }

    [Fact]
    public void A_boss_explosion_leaves_one_pick_up_on_the_plane_where_it_went_up_and_counts_the_boss()
    {
        using var level = new QuietLevel();
        var fx = level.World.Get<GameTemplates>().Effects;
        int bosses = level.Spawner.BossCount;
        // The off-centre position and the odd heading make sure the drop takes its place from the
        // explosion and not from the origin.
        level.World.Instantiate(fx.ExplosionBosses[0], new Vector3(1.5f, 0f, 5.5f), Rotations.Heading(77f));
        level.World.Frames(1);

        // Which pick-up comes is left open, so all four names are accepted, and Assert.Single then
        // rejects both none and two.
        string[] drops = ["PickUp_DoubleGun", "PickUp_Trident", "PickUp_Shield", "PickUp_Health"];
        var dropped = level.World.Objects.Where(o => drops.Contains(o.Name)).ToList();
        var one = Assert.Single(dropped);
        Assert.Equal(1.5f, one.Position.X, 1);
        Assert.Equal(0f, one.Position.Y);
        Assert.Equal(bosses + 1, level.Spawner.BossCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Shooting_down_the_boss_of_a_level_brings_that_level_s_complete_trigger_to_life(int level)
    {
        using var world = TestWorlds.Create();
        StardriftGame.StartRun(world, level);
        world.Frames(1);
        var spawner = world.FindWithTag("GameController")!.GetComponent<Done_GameController>()!;
        var boss = world.Instantiate(spawner.Boss!, new Vector3(0f, 0f, 4f), Quaternion.Identity);
        var contact = boss.GetComponent<Done_DestroyByContact>()!;
        // One hit is enough with this count, so the single bolt below settles the fight.
        contact.NumOfTrig = 1;
        world.Frames(1);
        // With no LevelComplite object in the world beforehand, the one found at the end must have
        // come from the boss going down.
        Assert.DoesNotContain(world.Objects, o => o.GetComponent<LevelComplite>() != null);

        var bolts = world.Get<GameTemplates>().Player.Bolt;
        world.Instantiate(bolts, boss.Position + new Vector3(0f, 0f, -1.5f), Quaternion.Identity);
        Assert.True(world.StepUntil(() => boss.IsDestroyed, 30), "the bolt brings the boss down");
        // The trigger is looked for one frame after the boss is destroyed, which gives its
        // explosion time to act.
        world.Frames(1);

        var trigger = Assert.Single(world.Objects, o => o.GetComponent<LevelComplite>() != null && !o.IsDestroyed);
        Assert.Equal(level, trigger.GetComponent<LevelComplite>()!.Level);
        Assert.True(trigger.ActiveInHierarchy);
    }

    [Fact]
    public void A_boss_explosion_without_pick_ups_leaves_nothing()
    {
        using var level = new QuietLevel();
        // Bolts are left out so that shots fired during the frame cannot change the count.
        int Others() => level.World.Objects.Count(o => !o.CompareTag("Bolt") && !o.IsDestroyed);
        int before = Others();
        var explosion = level.World.Object("Explosion").At(2f, 0f, 3f).With<BossExplosion>(out var boss).Object;
        level.World.Frames(1);
        // The one extra object is the explosion itself.
        Assert.Equal(before + 1, Others());
        // Both values stay 0 although the explosion stands at x 2, z 3, because there is no
        // pick-up to place.
        Assert.Equal((0f, 0f), (boss.currX, boss.currZ));
        Assert.True(explosion.Exists);
    }

    /// <summary>
    /// A sum above 359 loses 360 once: 300 + 70 gives 10, 359 stays, and 359.5 becomes -0.5 and is
    /// not lifted again. After that, a heading strictly between 165 and 195 is turned by 30, back
    /// if it is 180 or less and forward if it is more: 180 becomes 150, 185 becomes 215. The edges
    /// 165 and 195 are left alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 170f, 140f)]
    [InlineData(100f, 80f, 150f)]
    [InlineData(100f, 85f, 215f)]
    [InlineData(100f, 65f, 165f)]
    [InlineData(100f, 95f, 195f)]
    [InlineData(300f, 70f, 10f)]
    [InlineData(300f, 59.5f, -0.5f)]
    [InlineData(300f, 59f, 359f)]
    // A long step past a whole turn that comes back inside the cone is turned out of it as well.
    [InlineData(300f, 250f, 220f)]
    [InlineData(300f, 245f, 215f)]
    [InlineData(340f, 200f, 150f)]
    public void Burst_headings_skip_the_downward_cone_and_wrap_once(float previous, float step, float expected) =>
        Assert.Equal(expected, Boom.NextHeading(previous, step), 3);

    /// <summary>A burst object with marker projectiles and a bolt placed on it; the contact comes in the next tick.</summary>
    private static (Boom Boom, SceneObject Bolt) Burst(QuietLevel level, int spawnMax, string otherTag = "Bolt", float angleStart = 0f)
    {
        // A burst fires at most SpawnMax - 1 shards, so that many spawn points suffice; Max keeps
        // the array length from going negative when spawnMax is 0.
        var spawns = new SceneObject[Math.Max(0, spawnMax - 1)];
        var root = level.World.Object("Burst").Tag("Enemy").At(3f, 0f, 4f).Sphere(0.6f).Body(kinematic: true).Object;
        for (int i = 0; i < spawns.Length; i++) spawns[i] = level.World.Object("ShotSpawn").Parent(root);
        // Boom is added last, to the finished root, because its configuration needs the spawn
        // points that are already children of that root.
        new ObjectBuilder(root).With<Boom>(out var boom, b =>
        {
            b.shot = QuietLevel.Marker("Shard");
            b.SpawnMax = spawnMax;
            b.shotSpawns = spawns;
            b.AngleStart = angleStart;
        });
        // The bolt's centre lies 0.4 below the burst's, inside its radius of 0.6, so the two
        // overlap from the start and neither has to move.
        var bolt = level.World.Object("Hit").Tag(otherTag).At(3f, 0f, 3.6f).Capsule(0.08f, 0.6f).Body(kinematic: true).Object;
        return (boom, bolt);
    }

    [Fact]
    public void Bursts_scatter_one_to_SpawnMax_minus_one_shards_evenly_and_never_straight_down()
    {
        using var level = new QuietLevel();
        var ship = level.World.FindWithTag("Player")!.GetComponent<Done_PlayerController>()!;
        // No combo window opens to consume the bursts while they are counted here.
        ship.GemCountStart = 1;
        // Gathers the shard counts seen over all rounds, so the end of the test can demand that 1,
        // 2, 3 and 4 each came up.
        var counts = new HashSet<int>();
        for (int round = 0; round < 60; round++)
        {
            // The start angle moves on by 37 degrees a round and wraps at 360, so the headings are
            // tried from many directions; round 10 starts at 10.
            var (boom, bolt) = Burst(level, spawnMax: 5, angleStart: round * 37f % 360f);
            int booms = ship.GemBoomCount;
            level.World.Frames(1);

            var shards = level.All("Shard");
            Assert.InRange(shards.Count, 1, 4);
            Assert.Equal(boom.SpawnRnd, shards.Count);
            counts.Add(shards.Count);
            Assert.Equal(booms + 1, ship.GemBoomCount);
            Assert.True(boom.Object.IsRemoved, "the burst object is gone");
            Assert.True(bolt.IsRemoved, "the bolt is used up");

            // The division is exact for 1 to 4 shards: 360, 180, 120 and 90.
            int a = 360 / shards.Count;
            float previous = round * 37f % 360f;
            // Each heading is measured from the one before, the first from AngleStart, so this
            // loop relies on All returning the shards in the order they were fired.
            foreach (var s in shards)
            {
                Assert.Equal(new Vector3(3f, 0f, 4f), s.Position);
                float h = HeadingOf(s.Rotation);
                // The limits sit 0.01 inside 165 and 195, since headings exactly on the cone's
                // edges are allowed.
                Assert.False(h > 165.01f && h < 194.99f, $"heading {h} points down the screen");
                // The step from the last heading, before the cone shift, lies within ±30 % of 360 / n (a lone
                // shard's step may pass a whole turn).
                float step = ((h - previous) % 360f + 360f) % 360f;
                bool fits = false;
                foreach (float turn in new[] { 0f, 360f })
                    foreach (float shift in new[] { 0f, 30f, -30f })
                    {
                        // Undoes a possible wrap and cone shift. With 4 shards the window is 63 to
                        // 117: a step of 80 from 100 hits 180 and is turned to 150, so 50 is
                        // measured and the shift of 30 restores 80. A lone shard's step of 400 is
                        // measured as 40 and needs the extra turn.
                        float x = step + turn + shift;
                        fits |= x >= 0.7f * a - 0.01f && x <= 1.3f * a + 0.01f;
                    }
                Assert.True(fits, $"step {step} for {shards.Count} shards");
                previous = h;
                level.World.Destroy(s);
            }
            // The destroyed shards get a frame to go, and the counter returns to 0, so that rounds
            // do not add up.
            level.World.Frames(1);
            ship.GemBoomCount = 0;
        }
        Assert.Equal([1, 2, 3, 4], counts.Order());
    }

    [Fact]
    public void A_burst_touched_by_anything_but_a_bolt_stays_whole()
    {
        using var level = new QuietLevel();
        var ship = level.World.FindWithTag("Player")!.GetComponent<Done_PlayerController>()!;
        // Everything matches a real hit except the tag, so the tag alone must be what keeps the
        // burst whole.
        var (boom, other) = Burst(level, spawnMax: 5, otherTag: "Enemy");
        level.World.Frames(3);
        Assert.True(boom.Object.Exists && !boom.Object.IsDestroyed);
        Assert.True(boom.GetComponent<SphereCollider>()!.Enabled);
        Assert.True(other.Exists);
        Assert.Equal(0, ship.GemBoomCount);
        Assert.Empty(level.All("Shard"));
    }

    [Fact]
    public void A_burst_with_too_few_spawn_points_fires_the_rest_from_its_centre()
    {
        using var level = new QuietLevel(seed: 3);
        // No shotSpawns are given although SpawnMax is 9, so every shard drawn has to be fired
        // without a spawn point of its own.
        var root = level.World.Object("Burst").At(-3f, 0f, 4f).Sphere(0.6f).Body(kinematic: true)
            .With<Boom>(out var boom, b => { b.shot = QuietLevel.Marker("Shard"); b.SpawnMax = 9; })
            .Object;
        level.World.Object("Hit").Tag("Bolt").At(-3f, 0f, 3.6f).Capsule(0.08f, 0.6f).Body(kinematic: true);
        level.World.Frames(1);
        Assert.True(root.IsRemoved);
        Assert.Equal(boom.SpawnRnd, level.All("Shard").Count);
    }

    [Fact]
    public void Gibs_fly_out_of_the_spot_and_the_parent_goes_with_GibParentOnCollision()
    {
        using var level = new QuietLevel();
        // The gib needs a body because its velocity is read at the end; with mass 1 the numbers
        // stay easy to follow.
        var gib = new Template("Gib", w => w.Object("Gib").Body(mass: 1f));
        var parent = level.World.Object("Crate").At(-3f, 0f, 0f).Object;
        // Two templates but only one amount: the total must stay at 3 and the log must mention the
        // short list, without an exception.
        level.World.Object("Shell").Parent(parent).Sphere(0.5f).Body(kinematic: true)
            .With<GibParentOnCollision>(g => { g.gibs = [gib, gib]; g.amounts = [3]; g.spawnRadius = 0.5f; g.explosionForce = 10f; g.explosionRadius = 2f; });
        // The centres are 0.6 apart and the radii add up to 0.8, so the rock touches the shell in
        // the first tick.
        level.World.Object("Rock").At(-3f, 0f, 0.6f).Sphere(0.3f).Body(kinematic: true);
        level.World.Frames(1);

        var gibs = level.All("Gib");
        Assert.Equal(3, gibs.Count);
        Assert.True(parent.IsRemoved);
        Assert.True(level.World.Log.Contains("only 1 amounts"));
        foreach (var g in gibs)
        {
            // Allows the spawn radius of 0.5 plus two physics steps of 0.02 s at 10 units per
            // second, 0.9 in all.
            Assert.True(Vector3.Distance(g.Position, new Vector3(-3f, 0f, 0f)) <= 0.5f + 10f * 0.02f * 2f);
            var v = g.GetComponent<RigidBody>()!.Velocity;
            Assert.True(Vector3.Dot(v, g.Position - new Vector3(-3f, 0f, 0f)) >= 0f, "pushed away from the centre");
        }
    }

    private sealed class Vector3EqualityComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void A_boss_s_health_bar_starts_full_and_loses_one_step_per_hit()
    {
        using var world = TestWorlds.Create();
        StardriftGame.StartRun(world, 2);
        world.Frames(1);
        var spawner = world.FindWithTag("GameController")!.GetComponent<Done_GameController>()!;
        var boss = world.Instantiate(spawner.Boss!, new Vector3(0f, 0f, 4f), Quaternion.Identity);
        world.Frames(1);
        var contact = boss.GetComponent<Done_DestroyByContact>()!;
        var bar = boss.FindChild("BossHealthBar")!.GetComponentInChildren<Host.Ui.Slider>()!;
        Assert.True(bar.Object.ActiveInHierarchy);
        // Both the bar's maximum and its value must equal NumOfTrig, so the bar is full whatever
        // strength the boss has.
        Assert.Equal((contact.NumOfTrig, (float)contact.NumOfTrig), ((int)bar.MaxValue, bar.Value));

        var bolts = world.Get<GameTemplates>().Player.Bolt;
        for (int hit = 1; hit <= 2; hit++)
        {
            world.Instantiate(bolts, boss.Position + new Vector3(0f, 0f, -1.5f), Quaternion.Identity);
            // Waits for realTrig to drop before the next bolt is made, so hits land one at a time.
            // The bar is read straight afterwards and so has to follow within the same step.
            Assert.True(world.StepUntil(() => contact.realTrig == contact.NumOfTrig - hit, 30), $"hit {hit} lands");
            Assert.Equal(contact.NumOfTrig - hit, bar.Value);
        }
    }

    [Theory]
    [InlineData(true, true, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, false, false)]
    [InlineData(false, false, false, false)]
    [InlineData(true, true, true, false)]  // the player's reduce-flashing option
    [InlineData(true, true, false, true)]  // the player's no-shake option
    public void A_boss_going_up_flashes_and_shakes_the_picture_briefly_each_only_while_its_switch_is_on(bool flash, bool shake,
        bool reduceFlashing, bool noShake)
    {
        using var level = new QuietLevel();
        var options = ScreenEventOptions.For(level.World);
        options.Flash = flash;
        options.Shake = shake;
        level.World.Storage.SetInt(Stardrift.Game.Progress.AccessSettings.ReduceFlashing, reduceFlashing ? 1 : 0);
        level.World.Storage.SetInt(Stardrift.Game.Progress.AccessSettings.NoShake, noShake ? 1 : 0);
        // From here on flash and shake hold the expected outcome: a switch that is on still gives
        // nothing when the player's option forbids it.
        flash &= !reduceFlashing;
        shake &= !noShake;
        var fx = level.World.Get<GameTemplates>().Effects;
        var camera = level.World.Camera.Position;
        var explosion = level.World.Instantiate(fx.ExplosionBosses[0], new Vector3(0f, 0f, 4f), Quaternion.Identity);
        level.World.Frames(3);

        // Stays null if the explosion has no BossFlash child; the patterns below then fail to
        // match, which counts as no flash.
        var image = explosion.FindChild("BossFlash")?.GetComponentInChildren<Host.Ui.UiImage>();
        Assert.Equal(flash, image is { Color.A: > 0.3f } && image.Object.ActiveInHierarchy);
        Assert.Equal(shake, level.World.Camera.ShakeOffset != Vector2.Zero);
        Assert.Equal(camera, level.World.Camera.Position); // only the drawing moves

        // One second later both effects must be over, whichever case is running.
        level.World.Frames(60);
        Assert.Equal(Vector2.Zero, level.World.Camera.ShakeOffset);
        Assert.False(image is { Object.ActiveInHierarchy: true } && image.Color.A > 0f, "the flash is over");
    }
}
