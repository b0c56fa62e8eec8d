/*
 * Checks what happens when something touches the ship: pick-ups, bolts, the field's boundary and
 * hazards. The tests set the ship's health and shield energy directly, cause a contact through the
 * run's helpers or a rock of their own, and then compare the ship with the level's counters, the
 * labels, the bars and the sounds. A hit is paid from the shield while it has energy, and from
 * health otherwise. Losing the last health point takes the ship out of play, and a continue brings
 * it back under a temporary shield that costs no energy.
 */
using System.Globalization;
using Stardrift.Game.Scenes.Templates;
using Stardrift.Host.Audio;
using Stardrift.Host.Rendering;

namespace Stardrift.Game.Tests.Player;

public class ContactTests
{
    [Theory]
    // tag, shield before, taken (deactivated), destroyed, gems, level gems, shield +, health +, collisions, shield on, upgrade pending, sound
    [InlineData("GEM", 3f, true, false, 1, 1, 0f, 0, 0, false, 0, "Gem")]
    [InlineData("PickUps", 3f, true, false, 0, 0, 0f, 0, 0, false, 0, "PickUpPower")]
    [InlineData("PowerUpPickUp", 3f, true, false, 0, 0, 0f, 0, 0, false, 1, "PickUpPower")]
    [InlineData("ShieldPickUp", 3f, true, false, 0, 0, 1f, 0, 0, false, 0, "PickUpShield")]
    [InlineData("HealthPickUp", 3f, true, false, 0, 0, 0f, 1, 0, false, 0, "PickUpHealth")]
    [InlineData("Bolt", 3f, false, true, 0, 0, 0f, 0, 0, false, 0, null)]
    [InlineData("Enemy", 0f, false, false, 0, 0, 0f, -1, 1, false, 0, "Hit")]
    [InlineData("Enemy", 3f, false, false, 0, 0, 0f, 0, 1, true, 0, "ShieldHit")]
    [InlineData("Boundary", 3f, false, false, 0, 0, 0f, 0, 0, false, 0, null)]
    public void Each_tag_the_ship_touches_has_its_own_effect(string tag, float shieldBefore, bool taken, bool destroyed,
        int gems, int levelGems, float shieldGain, int healthChange, int collisions, bool shieldOn, int upgrade, string? sound)
    {
        using var run = ShipRun.Start();
        var ship = run.Ship;
        ship.shieldTimer = shieldBefore;
        // Health and gems are read before the contact because the rows give changes, not totals.
        int health = ship.realTrig;
        int gemsBefore = ship.GemCounter;

        var thing = run.Touch(tag);

        // Being taken and being destroyed are separate: a pick-up is switched off by the contact
        // but not yet destroyed, while a bolt is destroyed with its active flag still set.
        Assert.Equal(!taken, thing.ActiveSelf);
        Assert.Equal(destroyed, thing.IsDestroyed || !thing.Exists);
        Assert.Equal(gemsBefore + gems, ship.GemCounter);
        Assert.Equal(levelGems, run.Spawner.GemsCollected);
        Assert.Equal(health + healthChange, ship.realTrig);
        Assert.Equal((health + healthChange).ToString(CultureInfo.InvariantCulture), run.Label(InLevelHud.HealthTextName).Text);
        Assert.Equal(collisions, run.Spawner.ShipCollisions);
        Assert.Equal(shieldOn, ship.ShieldOn);
        Assert.Equal(upgrade, run.Weapons.fireAdd);
        // An engaged shield has already drained for the frame of the contact.
        Assert.InRange(ship.shieldTimer, shieldBefore + shieldGain - 0.03f, shieldBefore + shieldGain);

        var shipSource = run.ShipObject.GetComponent<AudioSource>();
        // Only one-shots from the ship's own source count, so sounds from elsewhere in the world
        // do not disturb the check. The list must hold exactly the one expected clip, which also
        // catches a sound played twice.
        var played = run.World.Audio.Events.Where(e => e.Source == shipSource && e.Kind == AudioEventKind.OneShot)
            .Select(e => e.Clip!.Name).ToList();
        if (sound == null) Assert.Empty(played);
        else Assert.Equal([sound], played);
    }

    [Theory]
    [InlineData(3, 3, 4, 4f)]
    [InlineData(2, 3, 3, 10f)]
    public void A_health_pick_up_raises_the_capacity_and_the_bar_only_beyond_the_old_capacity(
        int health, int capacity, int expectedCapacity, float expectedBarMax)
    {
        using var run = ShipRun.Start();
        run.Ship.realTrig = health;
        run.Ship.NumOfTrig = capacity;

        run.Touch("HealthPickUp");

        Assert.Equal(health + 1, run.Ship.realTrig);
        Assert.Equal(expectedCapacity, run.Ship.NumOfTrig);
        var bar = run.Slider(InLevelHud.HealthSliderName);
        Assert.Equal(expectedBarMax, bar.MaxValue);
        Assert.Equal(health + 1, bar.Value);
        Assert.Equal(health + 1, run.Spawner.LifeInt);
    }

    [Fact]
    public void A_shield_pick_up_beyond_the_bar_grows_the_bar()
    {
        using var run = ShipRun.Start();
        // The pick-up adds 1, so 10 becomes 11, and the bar's maximum must follow or the value
        // would not fit.
        run.Ship.shieldTimer = 10f;
        run.Touch("ShieldPickUp");

        var bar = run.Slider(InLevelHud.ShieldSliderName);
        Assert.Equal(11f, bar.MaxValue);
        Assert.Equal(11f, bar.Value);
        Assert.Equal("11", run.Label(InLevelHud.ShieldTextName).Text);
    }

    [Theory]
    [InlineData(5f, "5")]
    [InlineData(4.25f, "4.2")]
    [InlineData(4.35f, "4.4")]
    [InlineData(0.04f, "0")]
    [InlineData(-0.04f, "0")]   // as the shield runs out: seen in play as "-0"
    [InlineData(-0.06f, "-0.1")]
    public void The_shield_label_shows_one_decimal_rounded_half_to_even(float energy, string text)
    {
        using var run = ShipRun.Start();
        run.Ship.shieldTimer = energy;
        run.Ship.UpdateShield();
        Assert.Equal(text, run.Label(InLevelHud.ShieldTextName).Text);
    }

    [Fact]
    public void A_shielded_hit_shows_the_shield_for_about_a_second_drains_it_and_stores_the_rest()
    {
        using var run = ShipRun.Start();
        run.Ship.shieldTimer = 5f;
        var bubble = run.Ship.shield!;

        run.Hit();
        Assert.True(bubble.ActiveSelf);
        Assert.True(run.Ship.ShieldOn);
        // The shield is checked on both sides of its one-second span, at 0.9 s and 1.1 s. It
        // drains by about 1 a second, so 5 ends near 4; the range allows for the length of a
        // frame.
        run.Seconds(0.9f);
        Assert.True(bubble.ActiveSelf, "still engaged before the second is over");

        run.Seconds(0.2f);
        Assert.False(run.Ship.ShieldOn);
        Assert.False(bubble.ActiveSelf);
        Assert.Equal(3, run.Ship.realTrig);
        Assert.InRange(run.Ship.shieldTimer, 3.95f, 4.02f);
        // The ship hands the remaining energy to the level's ShieldInt, and the two must be
        // exactly equal.
        Assert.Equal(run.Ship.shieldTimer, run.Spawner.ShieldInt);
        Assert.Equal("4", run.Label(InLevelHud.ShieldTextName).Text);
    }

    [Fact]
    public void The_shield_absorbs_hits_until_its_energy_is_used_up_then_health_pays()
    {
        using var run = ShipRun.Start();
        run.Ship.shieldTimer = 0.5f;

        run.Hit();
        Assert.True(run.World.StepUntil(() => !run.Ship.ShieldOn, 60));
        // This is the world's clock, not a time since the hit, so the range checked below also
        // takes in whatever ran before the shield engaged.
        float engaged = run.World.Clock.Time;
        run.Ticks(1);
        Assert.False(run.Ship.shield!.ActiveSelf);
        // The last frame of draining may take the energy a little below zero; it is not clamped.
        Assert.InRange(run.Ship.shieldTimer, -0.03f, 0f);
        Assert.Equal(3, run.Ship.realTrig);
        Assert.InRange(engaged, 0.45f, 0.62f);

        // With no energy left the shield does not engage, so this hit costs health. Both hits
        // count as collisions, whoever paid for them.
        run.Hit();
        Assert.Equal(2, run.Ship.realTrig);
        Assert.False(run.Ship.ShieldOn);
        Assert.Equal(2, run.Spawner.ShipCollisions);
    }

    [Fact]
    public void An_unshielded_hit_blinks_the_three_parts_twelve_times_a_tenth_apart_at_sixty_frames()
    {
        using var run = ShipRun.Start();
        run.Ship.shieldTimer = 0f;
        var parts = new[] { run.Ship.blinkObj!, run.Ship.blinkObj1!, run.Ship.blinkObj2! };
        var renderers = parts.Select(p => p.GetComponent<MeshRenderer>()!).ToArray();
        // Three distinct renderers are required first, or the comparison inside the loop could
        // pass by comparing one part with itself.
        Assert.Equal(3, renderers.Distinct().Count());

        var rock = run.World.Object("Rock").Tag("Enemy").At(run.Position).Sphere(0.3f, trigger: true).Body(kinematic: true).Object;
        var switches = new List<float>();
        bool last = true;
        for (int frame = 0; frame < 120; frame++)
        {
            run.World.Step(1f / 60f);
            // Three frames are enough for the contact; the rock then goes, so that it does not sit
            // in the ship for the rest of the two seconds.
            if (frame == 2) run.World.Destroy(rock);
            Assert.All(renderers, r => Assert.Equal(renderers[0].Shown, r.Shown));
            if (renderers[0].Shown != last)
            {
                switches.Add(run.World.Clock.Time);
                last = renderers[0].Shown;
            }
        }

        Assert.Equal(2, run.Ship.realTrig);
        // Twelve switches are six pairs of off and on, which is why the parts end up shown.
        Assert.Equal(12, switches.Count);
        Assert.True(renderers[0].Shown);
        // A tenth of a second is six frames at 1/60 s. The upper bound of 0.12 also admits a
        // seventh frame, 0.117 s, when the clock's sum falls just short.
        for (int i = 1; i < switches.Count; i++) Assert.InRange(switches[i] - switches[i - 1], 0.099f, 0.12f);
    }

    [Fact]
    public void The_last_health_point_loses_the_ship_once()
    {
        using var run = ShipRun.Start();
        run.Ship.shieldTimer = 0f;
        run.Ship.realTrig = 1;

        run.Hit();
        Assert.Equal(0, run.Ship.realTrig);
        Assert.False(run.Ship.PlayerShip!.ActiveSelf);
        // The disabled collider is what keeps later hazards from reaching the lost ship, so the
        // counters below must not move again.
        Assert.False(run.ShipBox.Enabled);
        Assert.Equal(1, run.Spawner.GameOverCount);
        Assert.Single(run.World.Objects, o => o.Name == "Explosion_Player");

        // Further hazards pass through: no contact reaches the lost ship.
        run.Hit();
        run.Hit();
        Assert.Equal(0, run.Ship.realTrig);
        Assert.Equal(1, run.Spawner.GameOverCount);
        Assert.Equal(1, run.Spawner.ShipCollisions);
        Assert.Single(run.World.Objects, o => o.Name == "Explosion_Player");
        Assert.Equal("0", run.Label(InLevelHud.HealthTextName).Text);
    }

    [Fact]
    public void A_continue_brings_the_ship_back_with_three_health_under_a_shield_that_protects_it_for_three_seconds()
    {
        using var run = ShipRun.Start();
        run.Ship.shieldTimer = 0f;
        run.Ship.realTrig = 1;
        // A capacity of 5 shows that a continue gives a fixed three health rather than filling up
        // to the capacity.
        run.Ship.NumOfTrig = 5;
        run.Hit();

        // The game freezes on the game-over panel two seconds later; the continue comes from there.
        var pause = run.World.FindWithTag("UI")!.GetComponent<Game.Flow.Pause>()!;
        Assert.True(run.World.StepUntil(() => pause.isPaused, 200), "the game-over panel freezes the game");
        pause.ResumeGameOver();
        Assert.Equal(3, run.Ship.realTrig);
        Assert.Equal("3", run.Label(InLevelHud.HealthTextName).Text);
        Assert.Equal(3f, run.Slider(InLevelHud.HealthSliderName).Value);
        Assert.Equal(3, run.Spawner.LifeInt);
        Assert.True(run.Ship.PlayerShip!.ActiveSelf);
        Assert.True(run.ShipBox.Enabled);
        Assert.True(run.Ship.shield!.ActiveSelf);
        Assert.True(run.Ship.resumeShilded);

        // Hits under the bubble cost neither health nor shield energy, however many come.
        run.Hit();
        run.Seconds(1.5f);
        run.Hit();
        run.Hit();
        Assert.Equal(3, run.Ship.realTrig);
        // The shield was empty before the continue, so the bubble runs on resumeShilded and not on
        // energy; the timer must stay at exactly zero.
        Assert.Equal(0f, run.Ship.shieldTimer);
        Assert.Equal(1, run.Spawner.GameOverCount);

        // The waits of 1.5 s and 1.3 s plus the six ticks of the three hits come to about 2.9 s,
        // just inside the three seconds. The next 0.2 s passes the end.
        run.Seconds(1.3f);   // each hit took two ticks
        Assert.True(run.Ship.shield.ActiveSelf, "the shield is shown for three seconds");
        run.Seconds(0.2f);
        Assert.False(run.Ship.shield.ActiveSelf);
        Assert.False(run.Ship.resumeShilded);
        Assert.Equal(0f, run.Ship.shieldTimer);

        // Once the bubble is gone and no energy is left, an ordinary hit costs health again.
        run.Hit();
        Assert.Equal(2, run.Ship.realTrig);
    }
}
