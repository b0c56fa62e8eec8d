/*
 * Runs the fatal mine in worlds that advance only when a test steps them. Two tests look at the
 * mine as the game delivers it, in the levels' own hazard lists and as a template beside the
 * others; the other two place one by hand in a run whose spawner Level has emptied. Those two read
 * the outcome from the ship's lost state, from the spawner's score and game-over count, and from
 * whether the mine still exists. No world is shared between tests, so a run never inherits
 * anything from an earlier one.
 */
using System.Numerics;
using Stardrift.Game.Flow;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Menu;
using Stardrift.Game.Player;
using Stardrift.Game.Scenes;
using Stardrift.Game.Scenes.Templates;
using Stardrift.Host;
using Stardrift.Host.Physics;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Tests.Gameplay;

/// <summary>The mine whose touch is fatal: where it comes, how it looks beside the rest, and what its touch does.</summary>
public class FatalMineTests
{
    /// <summary>
    /// Seconds passed to each single step here, so two steps cover 0.04 s.
    /// </summary>
    private const float Tick = 0.02f;

    /// <summary>A run at the level with the wave spawner's own hazards taken away, so only what a test places is there.</summary>
    private static (World World, Done_PlayerController Ship, Done_GameController Spawner) Level(int level)
    {
        // The hazards and the boss are cleared before Level takes its first step, so that step
        // already finds nothing of the spawner's own to send. The world is handed over open: the
        // caller has to dispose it, which is why the users put a using on the returned value.
        var world = TestWorlds.Create(seed: 11);
        StardriftGame.StartRun(world, level);
        var spawner = world.FindWithTag("GameController")!.GetComponent<Done_GameController>()!;
        spawner.hazards = [];
        spawner.Boss = null;
        world.Step(Tick);
        var ship = world.FindWithTag("Player")!.GetComponent<Done_PlayerController>()!;
        return (world, ship, spawner);
    }

    private static SceneObject Spawn(World world, Template template, Vector3 at)
    {
        var o = world.Instantiate(template, at, Quaternion.Identity);
        return o;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void Mines_come_down_in_the_third_and_fourth_sectors_only(int level, bool mines)
    {
        using var world = TestWorlds.Create(seed: 11);
        StardriftGame.StartRun(world, level);
        var spawner = world.FindWithTag("GameController")!.GetComponent<Done_GameController>()!;
        var mine = world.Get<GameTemplates>().Hazards.FatalMine;
        // Nothing touches the ship here, so the run goes on until the waves have brought what they bring.
        world.Step(Tick);
        var boxes = new List<BoxCollider>();
        world.FindWithTag("Player")!.GetComponents(boxes);
        foreach (var box in boxes) box.Enabled = false;
        // IndexOf gives -1 for a template that is not in the array. Sectors 1 and 2 must give -1
        // and end here, without waiting for something that should not come.
        Assert.Equal(mines, Array.IndexOf(spawner.hazards, mine) >= 0);
        if (!mines) return;

        // The level's own waves bring them: run until one is on the field.
        var enemies = new List<SceneObject>();
        SceneObject? spawned = null;
        // Tested again and again while StepUntil advances the world. It leaves its find in
        // spawned, so the assertion after the wait can look at that very object, and it tells the
        // mine from other enemies by its DestroyByManyContact component.
        bool Found()
        {
            world.FindAllWithTag("Enemy", enemies);
            spawned = enemies.FirstOrDefault(o => o.GetComponent<DestroyByManyContact>() != null);
            return spawned != null;
        }
        // The limit is 60 * 240 = 14,400 steps, four minutes at 60 steps a second.
        Assert.True(world.StepUntil(Found, 60 * 240), "a mine comes down within four minutes");
        Assert.Equal(CollisionLayers.Hazard, spawned!.Layer);
    }

    /// <summary>The colour a player sees of an object: its meshes' vertex colours under their renderers' tints and glow.</summary>
    private static Vector3 DrawnColour(SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: false);
        // Everything is summed first and divided once at the end, so the result is a mean per
        // vertex, and a mesh with many vertices weighs more than a small one. At least one mesh
        // must carry colours, or there is no count to divide by.
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var r in renderers)
        {
            var colors = r.Mesh?.Colors;
            if (colors == null) continue;
            // Colours lie four bytes to a vertex, of which the fourth is not read; n counts
            // vertices, not bytes.
            for (int i = 0; i + 3 < colors.Length; i += 4, n++)
            {
                var vertex = new Vector3(colors[i], colors[i + 1], colors[i + 2]) / 255f;
                // Tint multiplies and glow adds: a channel byte of 128 under a tint of 0.5 and a
                // glow of 0.2 gives about 0.502 * 0.5 + 0.2 = 0.45.
                sum += vertex * new Vector3(r.Color.R, r.Color.G, r.Color.B) + new Vector3(r.Emission.R, r.Emission.G, r.Emission.B);
            }
        }
        // Capped only after averaging, because glow can lift a channel past 1.
        return Vector3.Min(sum / n, Vector3.One);
    }

    [Fact]
    public void A_mine_has_a_mesh_of_its_own_in_a_colour_far_from_every_other_thing_in_the_field()
    {
        using var world = TestWorlds.Create();
        var t = world.Get<GameTemplates>();
        var h = t.Hazards;
        var others = new List<Template>
        {
            h.AsteroidSmall, h.AsteroidMedium, h.AsteroidBig, h.EnemyBolt, h.EnemyBoltSlow, t.Gems.Gem, t.Gems.BurstObject,
            t.PickUps.PowerUp, t.PickUps.Shield, t.PickUps.Health, t.PickUps.DoubleGun, t.PickUps.Trident,
        };
        others.AddRange(h.EnemyShips);
        others.AddRange(h.Bosses);
        // The world is never stepped in this test, so objects keep the look they were instantiated
        // with and cannot collide, though the others pile up on one spot.
        var mine = world.Instantiate(h.FatalMine, Vector3.Zero, Quaternion.Identity);
        var mesh = mine.GetComponent<MeshRenderer>()!.Mesh;
        Assert.Same(TestWorlds.Content.Meshes.FatalMine, mesh);
        var colour = DrawnColour(mine);
        foreach (var template in others)
        {
            var other = world.Instantiate(template, new Vector3(0f, 0f, 30f), Quaternion.Identity);
            // An object with no renderer on its root yields null here, which also passes as a
            // different mesh; its colour can still come from its children.
            Assert.NotSame(mesh, other.GetComponent<MeshRenderer>()?.Mesh);
            var theirs = DrawnColour(other);
            float distance = Vector3.Distance(colour, theirs);
            Assert.True(distance > 0.3f, $"the mine's colour {colour} is close to {template.Name}'s {theirs} ({distance:0.00})");
        }
    }

    /// <summary>
    /// Pairs a label for the failure messages with the change that brings about the state. The
    /// changes are actions because the ship exists only once the test has built its world.
    /// </summary>
    public static TheoryData<string, Action<Done_PlayerController>> ShipStates => new()
    {
        { "unshielded, full health", ship => ship.shieldTimer = 0f },
        { "shield up", ship => ship.shieldTimer = 5f },
        { "one health point left", ship => { ship.shieldTimer = 0f; ship.realTrig = 1; } },
        { "under the bubble of a continue", ship => { ship.shieldTimer = 0f; ship.resumeShilded = true; } },
    };

    [Theory]
    [MemberData(nameof(ShipStates))]
    public void A_mines_touch_loses_the_ship_at_once_and_brings_one_game_over_whatever_its_shield_or_health(string state,
        Action<Done_PlayerController> setUp)
    {
        var (world, ship, spawner) = Level(3);
        using var _ = world;
        world.Frames(30);
        // Applied after the 30 frames and right before the mine appears, so the opening of the run
        // cannot alter the state first.
        setUp(ship);
        // Placed on the ship's own position, so the two overlap from the start and no flight time
        // delays the touch.
        var mine = Spawn(world, world.Get<GameTemplates>().Hazards.FatalMine, ship.Object.Position);
        world.Step(Tick);
        world.Step(Tick);

        Assert.True(ship.IsLost, $"{state}: the ship is lost");
        Assert.False(ship.PlayerShip!.ActiveSelf, $"{state}: the ship is no longer drawn");
        // Either form counts as gone: marked as destroyed, or already taken out of the world.
        Assert.True(mine.IsDestroyed || !mine.Exists, $"{state}: the mine is gone");
        Assert.Equal(1, spawner.GameOverCount);
        Assert.Contains(world.Objects, o => o.Name.StartsWith("Explosion_Player", StringComparison.Ordinal));

        // Two seconds later the game freezes behind the game-over panel, which offers the continue.
        world.Frames(130);
        var panels = world.FindWithTag("UI")!.GetComponent<ShowPanels>()!;
        Assert.Contains(panels.GameOverPanels, p => p.ActiveSelf);
        Assert.Equal(0f, world.Clock.TimeScale);
        // Still one, so the wait before the panel has not counted the same loss again.
        Assert.Equal(1, spawner.GameOverCount);

        // A continue brings the ship back as after any loss.
        world.FindWithTag("UI")!.GetComponent<Pause>()!.ResumeGameOver();
        world.Frames(2);
        Assert.False(ship.IsLost);
        Assert.True(ship.PlayerShip!.ActiveSelf);
        // Health is 3 in every case, also in the one that met the mine with 1 point.
        Assert.Equal(3, ship.realTrig);
    }

    [Fact]
    public void Bolts_fly_on_through_a_mine_and_its_fifth_hit_blows_it_up_for_its_points()
    {
        var (world, ship, spawner) = Level(4);
        using var _ = world;
        var templates = world.Get<GameTemplates>();
        var mine = Spawn(world, templates.Hazards.FatalMine, new Vector3(0f, 0f, 6f));
        // Stopped so that it stays clear of the ship while the bolts arrive; the loop still reads
        // its position anew for each bolt.
        mine.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        int before = spawner.score1;
        var bolts = new List<SceneObject>();
        for (int hit = 1; hit <= HazardTemplates.MineHits; hit++)
        {
            var bolt = world.Object("Bolt").Tag("Bolt").At(mine.Position).Sphere(0.1f).Body(kinematic: true).Object;
            bolts.Add(bolt);
            world.Step(Tick);
            Assert.False(bolt.IsDestroyed, $"bolt {hit} flies on");
            // Moving the bolt away and stepping once more ends the contact, so this bolt cannot
            // count twice and the next one's touch is a separate hit.
            bolt.Position = new Vector3(20f, 0f, 20f);
            world.Step(Tick);
            if (hit < HazardTemplates.MineHits) Assert.False(mine.IsDestroyed || !mine.Exists, $"the mine holds after {hit} hits");
        }
        Assert.True(mine.IsDestroyed || !mine.Exists, "the fifth hit blows the mine up");
        // The exact sum also shows that the hits before the last brought no points.
        Assert.Equal(before + HazardTemplates.MinePoints, spawner.score1);
        Assert.False(ship.IsLost);
        Assert.Equal(0, spawner.GameOverCount);
    }
}
