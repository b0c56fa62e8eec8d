/*
 * Exercises trigger contacts in whole worlds: entry and exit reports, switched-off sides, the need
 * for a rigid body, child colliders, the search grid and layer rules. Each test places volumes,
 * spheres or bolts, ticks the world and compares what the recorders or counters heard with an
 * expected list or count. Physics.PairCount is checked beside them in several tests, since it
 * shows pairs that no counter is listening to. The grid tests get their expected numbers from
 * geometry, by formula or by testing each pair.
 */
using System.Numerics;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Host.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_bolt_crossing_a_volume_reports_one_entry_then_one_exit_to_both_sides()
    {
        using var world = TestWorld.Create();
        var log = new List<string>();
        world.Volume("zone", Vector3.Zero, new Vector3(2, 2, 2)).With<Recorder>(r => { r.Log = log; r.Who = "zone"; });
        // 0.2 m per tick: touches the zone (x ≥ -1.2) from tick 10, leaves it (x > 1.2) at tick 22.
        world.Bolt("bolt", new Vector3(-3.05f, 0, 0), new Vector3(10, 0, 0)).With<Recorder>(r => { r.Log = log; r.Who = "bolt"; });

        world.Tick(40);

        // The number before the colon is the tick. After n ticks the bolt is at -3.05 + 0.2n:
        // -1.25 at 9 and -1.05 at 10, then 1.15 at 21 and 1.35 at 22. The list also pins the zone
        // being told before the bolt.
        Assert.Equal(["10:zone.entry bolt", "10:bolt.entry zone", "22:zone.exit bolt", "22:bolt.exit zone"],
            log.Where(l => l.Contains("entry") || l.Contains("exit")));
        // A finished contact must leave no pair behind.
        Assert.Equal(0, world.Physics.PairCount);
    }

    /// <summary>
    /// The bool tells whether the side comes back on before any tick has run, or after three ticks
    /// spent off.
    /// </summary>
    public static TheoryData<string, bool> SwitchOffs => new()
    {
        { "deactivate bolt", false }, { "deactivate bolt", true },
        { "disable bolt collider", false }, { "disable bolt collider", true },
        { "deactivate zone", false }, { "deactivate zone", true },
        { "disable zone collider", false }, { "disable zone collider", true },
    };

    /// <summary>
    /// A new entry in SwitchOffs needs its own case here, because any other name falls to the
    /// default, which toggles the zone's collider.
    /// </summary>
    private static void Switch(string what, SceneObject zone, SceneObject bolt, bool on)
    {
        switch (what)
        {
            case "deactivate bolt": bolt.SetActive(on); break;
            case "disable bolt collider": bolt.GetComponent<Collider>()!.Enabled = on; break;
            case "deactivate zone": zone.SetActive(on); break;
            default: zone.GetComponent<Collider>()!.Enabled = on; break;
        }
    }

    [Theory]
    [MemberData(nameof(SwitchOffs))]
    public void Switching_a_side_off_sends_no_exit_and_forgets_the_pair(string what, bool backInTheSameFrame)
    {
        using var world = TestWorld.Create();
        var zone = world.Volume("zone", Vector3.Zero, new Vector3(4, 2, 4)).With<TriggerCounter>().Object;
        // Placed at the zone's centre with no velocity, the bolt stays inside, so later changes in
        // the counts come from the switching alone.
        var bolt = world.Bolt("bolt", Vector3.Zero, Vector3.Zero).With<TriggerCounter>().Object;
        var zoneHeard = zone.GetComponent<TriggerCounter>()!;
        var boltHeard = bolt.GetComponent<TriggerCounter>()!;
        world.Tick();
        Assert.Equal((1, 1), (zoneHeard.Entries, boltHeard.Entries));

        // Off, then on again while still inside: no exit, and the pair starts over with a fresh entry.
        Switch(what, zone, bolt, on: false);
        // When the side returns in the same frame, no tick sees it off, so the fresh entry
        // expected below cannot depend on a tick noticing the gap.
        if (!backInTheSameFrame) world.Tick(3);
        Switch(what, zone, bolt, on: true);
        world.Tick();
        Assert.Equal((0, 0), (zoneHeard.Exits, boltHeard.Exits));
        Assert.Equal((2, 2), (zoneHeard.Entries, boltHeard.Entries));

        // Off, moved out, on again: still no exit, and nothing more.
        Switch(what, zone, bolt, on: false);
        if (!backInTheSameFrame) world.Tick(3);
        // Ten metres out is well clear of the zone, whose side is 4. The move happens while the
        // side is off, so no tick sees the bolt leave.
        bolt.Position = new Vector3(10, 0, 0);
        Switch(what, zone, bolt, on: true);
        world.Tick(3);
        Assert.Equal((0, 0), (zoneHeard.Exits, boltHeard.Exits));
        // Counts stay at 2 from the previous round: a third entry would mean the pair was found at
        // the old position, and an exit would mean it had been remembered.
        Assert.Equal((2, 2), (zoneHeard.Entries, boltHeard.Entries));
    }

    [Theory]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, true, true)]
    [InlineData(false, true, true, true)]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, false, true)]   // a trigger and a solid collider under a body
    [InlineData(false, false, false, false)]
    public void A_trigger_pair_needs_a_rigid_body_on_at_least_one_side(bool bodyOnZone, bool bodyOnOther, bool otherIsTrigger, bool reported)
    {
        using var world = TestWorld.Create();
        var zoneBuilder = world.Object("zone").Sphere(1f, trigger: true).With<TriggerCounter>();
        if (bodyOnZone) zoneBuilder.Body(kinematic: true);
        // Centres 0.5 apart with radii of 1 overlap deeply, so the bodies and trigger flags alone
        // decide whether a report comes.
        var otherBuilder = world.Object("other").At(0.5f, 0, 0).Sphere(1f, trigger: otherIsTrigger).With<TriggerCounter>();
        if (bodyOnOther) otherBuilder.Body(kinematic: true);

        world.Tick(2);

        int expected = reported ? 1 : 0;
        // Two ticks ran, so a count of 1 also shows that a lasting contact is not entered again on
        // the second.
        Assert.Equal(expected, zoneBuilder.Object.GetComponent<TriggerCounter>()!.Entries);
        Assert.Equal(expected, otherBuilder.Object.GetComponent<TriggerCounter>()!.Entries);
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_the_child_and_to_the_object_with_the_body()
    {
        using var world = TestWorld.Create();
        var log = new List<string>();
        world.Volume("zone", new Vector3(0, 0, 5), new Vector3(4, 2, 2));
        // The ship has the body but no collider of its own; what it hears must come through the
        // nose.
        SceneObject ship = world.Object("ship").With<RigidBody>(b => { b.IsKinematic = true; b.Velocity = new Vector3(0, 0, 10); })
            .With<Recorder>(r => { r.Log = log; r.Who = "ship"; });
        // The nose rides 1 m ahead with radius 0.25, and the zone spans z from 4 to 6. It
        // therefore touches while the ship is between z 2.75 and 5.25, and 60 ticks at 0.2 m carry
        // the ship 12 m, right through.
        world.Object("nose").Parent(ship).At(0, 0, 1).Sphere(0.25f, trigger: true).With<Recorder>(r => { r.Log = log; r.Who = "nose"; });

        world.Tick(60);

        // The child is told before its parent, for the entry and for the exit.
        Assert.Equal(["nose.entry zone", "ship.entry zone", "nose.exit zone", "ship.exit zone"],
            Recorder.Strip(log).Where(l => l.Contains("zone")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // two far-away bolts spread the cells too thinly for a dense grid
    public void Every_touching_pair_is_found_exactly_once_across_grid_cells(bool withFarOutliers)
    {
        using var world = TestWorld.Create();
        var boundary = world.Volume("boundary", Vector3.Zero, new Vector3(40, 2, 40)).With<TriggerCounter>().Object.GetComponent<TriggerCounter>()!;
        var second = world.Volume("inner", Vector3.Zero, new Vector3(10, 2, 10)).With<TriggerCounter>().Object.GetComponent<TriggerCounter>()!;
        int inner = 0;
        for (int x = -9; x <= 9; x++)
            for (int z = -9; z <= 9; z++)
            {
                // On cell edges and on both sides of zero; never touching each other.
                world.Bolt($"b{x},{z}", new Vector3(x * 2f, 0, z * 2f), Vector3.Zero, radius: 0.3f);
                // Mirrors the overlap with the inner volume, which reaches 5 from the centre: 2|x|
                // - 0.3 <= 5 holds for x from -2 to 2, and likewise for z, giving 5 * 5 = 25.
                if (Math.Abs(x * 2f) - 0.3f <= 5 && Math.Abs(z * 2f) - 0.3f <= 5) inner++;
            }
        // Chains outside the boundary whose neighbours touch, across cell edges along x, along z and both diagonals.
        for (int k = 0; k <= 40; k++) world.Bolt("x-chain", new Vector3(-10 + 0.5f * k, 0, 21), Vector3.Zero, radius: 0.3f);
        // Chain links are 0.5 apart with radii adding up to 0.6, so each touches its neighbours
        // but not the link after, which is 1.0 away. 41 links make 40 pairs.
        for (int k = 0; k <= 40; k++) world.Bolt("z-chain", new Vector3(21, 0, -10 + 0.5f * k), Vector3.Zero, radius: 0.3f);
        // A step of 0.4 on both axes is about 0.57 along the diagonal, still under 0.6, so 21
        // links make 20 pairs.
        for (int k = 0; k <= 20; k++) world.Bolt("diagonal", new Vector3(-30 + 0.4f * k, 0, -30 + 0.4f * k), Vector3.Zero, radius: 0.3f);
        for (int k = 0; k <= 20; k++) world.Bolt("anti-diagonal", new Vector3(30 - 0.4f * k, 0, -30 + 0.4f * k), Vector3.Zero, radius: 0.3f);
        TriggerCounter? far = null;
        if (withFarOutliers)
        {
            far = world.Bolt("far", new Vector3(5000, 0, -5000), Vector3.Zero).With<TriggerCounter>().Object.GetComponent<TriggerCounter>()!;
            // The second outlier is 0.3 from the first, which adds exactly one pair, far from all
            // the others.
            world.Bolt("far2", new Vector3(5000.3f, 0, -5000), Vector3.Zero);
        }

        world.Tick(3);

        Assert.Equal(19 * 19, boundary.Entries);
        Assert.Equal(inner, second.Entries);
        // 361 in the boundary, 25 in the inner volume and 120 in the chains make 506, or 507 with
        // the outliers. The two volumes overlap each other yet add nothing to the sum. A pair
        // found from two cells would push the total up.
        Assert.Equal(19 * 19 + inner + 40 + 40 + 20 + 20 + (withFarOutliers ? 1 : 0), world.Physics.PairCount);
        if (far != null) Assert.Equal(["entry far2"], far.Seen);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]    // spread thinly over a huge area: hashed cells
    [InlineData(4, true)]
    public void Large_and_small_colliders_on_layers_meet_exactly_as_a_test_of_every_pair_says(int seed, bool spread)
    {
        using var world = TestWorld.Create(seed);
        // Layer 1 ignores itself and layer 2; everything else meets.
        world.Physics.IgnoreLayerPair(1, 1);
        world.Physics.IgnoreLayerPair(1, 2);
        var random = new Random(seed);
        var spheres = new List<(Vector3 At, float Radius, bool Body, int Layer, TriggerCounter Heard)>();
        // The same 240 spheres lie within 12 or within 400 of the centre on each axis, so the
        // search meets both a crowded and a sparse layout.
        float extent = spread ? 400f : 12f;
        for (int i = 0; i < 240; i++)
        {
            // One in six larger than a grid cell, up to four cells across.
            float radius = i % 6 == 0 ? 1.1f + 2.9f * random.NextSingle() : 0.2f + 0.7f * random.NextSingle();
            // The position is drawn even when the clustering below replaces it. There, spheres 5
            // to 7 land within 2 of sphere 4 on each axis, so the sparse layout still has
            // neighbours that touch.
            var at = new Vector3((random.NextSingle() * 2 - 1) * extent, 0, (random.NextSingle() * 2 - 1) * extent);
            // Spread out, they come in clusters of four, far apart.
            if (spread && i % 4 != 0) at = spheres[i - i % 4].At + new Vector3(random.NextSingle() * 4 - 2, 0, random.NextSingle() * 4 - 2);
            // About two in three get a body, which leaves some overlapping pairs with none; those
            // must stay unreported.
            bool body = random.Next(3) != 0;
            int layer = random.Next(3);
            var b = world.Object("s" + i).At(at).Layer(layer).Sphere(radius, trigger: true).With<TriggerCounter>();
            if (body) b.Body(kinematic: true);
            spheres.Add((at, radius, body, layer, b.Object.GetComponent<TriggerCounter>()!));
        }

        world.Tick();

        var expected = new int[spheres.Count];
        int pairs = 0;
        for (int i = 0; i < spheres.Count; i++)
            for (int j = i + 1; j < spheres.Count; j++)
            {
                var (a, b) = (spheres[i], spheres[j]);
                // Restates the ignored layer pairs independently of the physics code: 1 with 1,
                // and 1 with 2 in either order. Layer 1 still meets layer 0, and layer 2 meets
                // itself. Change this together with the IgnoreLayerPair calls above.
                bool meet = !(a.Layer == 1 && b.Layer is 1 or 2) && !(b.Layer == 1 && a.Layer == 2);
                // Touching counts from a distance equal to the sum of the radii, and one body on
                // either side is enough.
                if (!meet || !(a.Body || b.Body) || Vector3.Distance(a.At, b.At) > a.Radius + b.Radius) continue;
                expected[i]++;
                expected[j]++;
                pairs++;
            }
        // Compared sphere by sphere, so a missed pair cannot be hidden by a surplus elsewhere, as
        // it could be in the total.
        Assert.Equal(expected, spheres.Select(s => s.Heard.Entries).ToArray());
        Assert.Equal(pairs, world.Physics.PairCount);
        // Guards against a layout with hardly any contacts, which would let the comparisons above
        // pass without proving much.
        Assert.True(pairs > 20, "the layout has pairs to find");
    }

    [Fact]
    public void Layers_that_meet_again_report_their_pairs_again()
    {
        using var world = TestWorld.Create();
        var zone = world.Volume("zone", Vector3.Zero, new Vector3(2, 2, 2)).Layer(3).With<TriggerCounter>().Object.GetComponent<TriggerCounter>()!;
        world.Bolt("bolt", Vector3.Zero, Vector3.Zero).Layer(3);
        // Set before the first tick, so the overlapping pair starts out ignored and zero entries
        // is the right count.
        world.Physics.IgnoreLayerPair(3, 3);
        world.Tick(2);
        Assert.Equal(0, zone.Entries);
        Assert.False(world.Physics.LayersMeet(3, 3));

        // Lifting the rule must bring the entry although neither object has moved.
        world.Physics.IgnoreLayerPair(3, 3, ignore: false);
        world.Tick(2);
        Assert.Equal(1, zone.Entries);
        // Layer number 32 is refused with an exception, not wrapped round to a lower layer.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Physics.IgnoreLayerPair(0, 32));
    }
}
