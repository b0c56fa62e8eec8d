/*
 * Checks firing, weapon switching, fire-rate upgrades and the weapon pick-up on the real ship. The
 * wave spawner holds one interval per gun; selecting a gun copies its interval into fireRate, and
 * an upgrade lowers it and writes it back. The first selection comes only two seconds after the
 * start, so most tests call UntilWeaponSelected before they touch a gun. Upgrades are queued in
 * fireAdd and applied during a tick, so a test must step the world before it reads the result. The
 * HUD level is derived from the selected gun's interval.
 */
using System.Globalization;
using Stardrift.Game.Player;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes.Templates;
using Stardrift.Host.Audio;
using Stardrift.Host.Input;

namespace Stardrift.Game.Tests.Player;

public class WeaponTests
{
    /// <summary>
    /// The owned count has to be written in beforeStart: earlier, the run reset would put it back
    /// to 1, and later, the ship would already have started with the old count.
    /// </summary>
    private static ShipRun StartWithWeapons(int owned) =>
        ShipRun.Start(beforeStart: w => w.Get<SettingsStore>().SetInt(ProgressKeys.nrWeapons, owned));

    /// <summary>
    /// Steps at 60 frames a second and notes the clock whenever ShotsFired has changed. A frame
    /// that fires three bolts adds one time to the list but three to shots, so the two differ for a
    /// gun with several muzzles.
    /// </summary>
    private static List<float> VolleyTimes(ShipRun run, float seconds, out int shots)
    {
        var times = new List<float>();
        int before = run.Spawner.ShotsFired;
        int last = before;
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            run.World.Step(1f / 60f);
            if (run.Spawner.ShotsFired != last)
            {
                times.Add(run.World.Clock.Time);
                last = run.Spawner.ShotsFired;
            }
        }
        shots = last - before;
        return times;
    }

    [Theory]
    [InlineData(1.1f)]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    public void The_selected_gun_fires_one_volley_per_interval_on_the_first_frame_past_it(float interval)
    {
        using var run = ShipRun.Start();
        // Set before the first selection, because that is when the gun takes its interval from the
        // wave spawner.
        run.Spawner.SingleGunInt = interval;
        run.UntilWeaponSelected();
        Assert.Equal(interval, run.Gun(0).fireRate);

        var times = VolleyTimes(run, 5f, out int shots);
        Assert.Equal(times.Count, shots);   // the single gun has one muzzle
        // In the slowest allowed case each volley waits one whole frame beyond the interval. At
        // 1.1 s that is 5 / 1.1167 = 4.48, so at least 4 volleys; at 0.2 s it is at least 23.
        Assert.True(times.Count >= (int)(5f / (interval + 1f / 60f)), $"{times.Count} volleys in 5 s at {interval}");
        // A volley can fall only on a frame, so a gap may exceed the interval by up to one frame
        // but never undercut it. The 0.0001 covers float rounding of the clock.
        for (int i = 1; i < times.Count; i++)
            Assert.InRange(times[i] - times[i - 1], interval, interval + 1f / 60f + 0.0001f);
        Assert.All(run.World.Objects.Where(o => o.CompareTag("Bolt")), b => Assert.True(b.Position.Z > run.Position.Z));
    }

    [Fact]
    public void No_volley_while_fire_is_disabled_and_the_first_one_comes_right_after_re_enabling()
    {
        using var run = ShipRun.Start();
        run.UntilWeaponSelected();
        var gun = run.Gun(0);
        run.Ship.FireEnabled = false;
        // While fire is off, nextFire must stand still. After three seconds the clock is well past
        // it, so the first tick with fire on again shoots at once.
        float nextFire = gun.nextFire;
        int shots = run.Spawner.ShotsFired;
        run.Seconds(3f);
        Assert.Equal(shots, run.Spawner.ShotsFired);
        Assert.Equal(nextFire, gun.nextFire);
        Assert.False(gun.fireEnabled);

        run.Ship.FireEnabled = true;
        run.Ticks(1);
        Assert.Equal(shots + 1, run.Spawner.ShotsFired);
    }

    [Fact]
    public void A_trident_volley_spawns_a_bolt_per_muzzle_counts_three_and_plays_one_sound()
    {
        using var run = StartWithWeapons(3);
        run.UntilWeaponSelected();
        // Two presses step from weapon 0 over 1 to 2, the trident.
        run.Press(Key.Tab);
        run.Press(Key.Tab);
        Assert.Equal(2, run.Weapons.currentWeapon);
        var trident = run.Gun(2);
        var source = trident.Object.GetComponent<AudioSource>()!;

        int shots = run.Spawner.ShotsFired;
        Assert.True(run.World.StepUntil(() => run.Spawner.ShotsFired != shots, 100));
        Assert.Equal(shots + 3, run.Spawner.ShotsFired);
        // The single gun may have fired before the switch. Stepping stopped on the frame of the
        // volley, so its bolts are still within 1.8 of the ship while older ones have flown on.
        var fresh = run.World.Objects.Where(o => o.CompareTag("Bolt") && o.Position.Z < run.Position.Z + 1.8f).ToList();
        Assert.Equal(3, fresh.Count);
        // Three different x positions show that each bolt left from its own muzzle.
        Assert.Equal(3, fresh.Select(b => MathF.Round(b.Position.X, 2)).Distinct().Count());
        var plays = run.World.Audio.Events.Where(e => e.Kind == AudioEventKind.Play && e.Source == source).ToList();
        Assert.Single(plays);
        Assert.Equal("LaserTrident", plays[0].Clip!.Name);
    }

    /// <summary>
    /// Weapon 0 is selected at the start, and each press goes to the next owned weapon, wrapping
    /// after the last: with three owned, 0 goes to 1, 2 and back to 0. With one owned, the press
    /// selects weapon 0 again.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 0, 0 })]
    [InlineData(2, new[] { 1, 0, 1 })]
    [InlineData(3, new[] { 1, 2, 0 })]
    public void The_switch_button_cycles_through_the_owned_weapons(int owned, int[] sequence)
    {
        using var run = StartWithWeapons(owned);
        run.Spawner.SingleGunInt = 0.7f;
        run.Spawner.DoubleGunInt = 0.5f;
        run.Spawner.TrezubecInt = 0.3f;
        run.UntilWeaponSelected();
        Assert.Equal(owned, run.Weapons.nrWeapons);
        float[] stored = [0.7f, 0.5f, 0.3f];

        foreach (int expected in sequence)
        {
            // 9 matches none of the stored intervals, so weapon 0 can show 0.7 again only by a
            // reload.
            run.Gun(0).fireRate = 9f;   // a selection reloads the interval from the wave spawner
            run.Press(Key.Tab);
            Assert.Equal(expected, run.Weapons.currentWeapon);
            Assert.Same(run.Gun(expected), run.Weapons.playerShoot);
            // Enabled is a number, 1 or 0, and exactly one owned gun may have it set.
            for (int k = 0; k < owned; k++) Assert.Equal(k == expected ? 1 : 0, run.Gun(k).Enabled);
            Assert.Equal(stored[expected], run.Gun(expected).fireRate);
            Assert.Equal(stored[expected], run.Ship.curWeapRate);
        }
    }

    [Fact]
    public void The_on_screen_switch_button_and_the_switcher_act_like_tab()
    {
        using var run = StartWithWeapons(2);
        run.UntilWeaponSelected();
        run.World.Input.PressVirtualButton(InputState.WeaponSwitch);
        run.Ticks(2);
        Assert.Equal(1, run.Weapons.currentWeapon);
        // Calling the switcher directly changes the weapon at once, with no tick in between, and
        // wraps from 1 to 0.
        run.Weapons.Switcher();
        Assert.Equal(0, run.Weapons.currentWeapon);
        Assert.Equal(1, run.Gun(0).Enabled);
        Assert.Equal(0, run.Gun(1).Enabled);
    }

    /// <summary>
    /// Each upgrade takes 0.1 off the interval, so nine steps lead from 1.1 to 0.2, and the level
    /// is 12 minus ten times the interval: 1.1 gives 1 and 0.2 gives 10.
    /// </summary>
    [Fact]
    public void Nine_upgrades_take_the_single_gun_from_level_one_to_ten_and_the_tenth_spills_to_the_double_gun()
    {
        using var run = ShipRun.Start();
        run.UntilWeaponSelected();
        Assert.Equal(1.1f, run.Gun(0).fireRate);
        Assert.Equal("1", run.Label(InLevelHud.WeaponTextName).Text);

        for (int level = 2; level <= 10; level++)
        {
            run.Touch("PowerUpPickUp");
            // Another tick lets the ship apply the upgrade that the contact queued in fireAdd.
            run.Ticks(1);
            Assert.Equal(0, run.Weapons.fireAdd);
            Assert.Equal(level.ToString(CultureInfo.InvariantCulture), run.Label(InLevelHud.WeaponTextName).Text);
            Assert.Equal(level, run.Slider(InLevelHud.WeaponSliderName).Value);
            // The new interval must reach the wave spawner too, or the next selection would load
            // the old one.
            Assert.Equal(run.Gun(0).fireRate, run.Spawner.SingleGunInt);
        }
        Assert.Equal(0.2f, run.Gun(0).fireRate);
        Assert.Equal(1.1f, run.Spawner.DoubleGunInt);

        // The single gun stays at 0.2, so this upgrade takes the double gun from 1.1 to 1.0. The
        // trident is not next in line and keeps 1.1.
        run.Touch("PowerUpPickUp");
        run.Ticks(1);
        Assert.Equal(0.2f, run.Gun(0).fireRate);
        Assert.Equal(1.0f, run.Spawner.DoubleGunInt, 5);
        Assert.Equal(1.1f, run.Spawner.TrezubecInt);
        Assert.Equal("10", run.Label(InLevelHud.WeaponTextName).Text);
    }

    /// <summary>
    /// At 0.2 the selected gun passes the upgrade to the next one, which drops by 0.1 but not below
    /// 0.2: 0.6 becomes 0.5, and 0.22 becomes 0.2. The trident has no next weapon, so in the third
    /// row the double gun keeps 0.8. In the last row the trident itself can still improve, from 0.3
    /// to 0.2.
    /// </summary>
    [Theory]
    // selected, its interval, double stored, trident stored → selected after, double after, trident after
    [InlineData(1, 0.2f, 0.2f, 0.25f, 0.2f, 0.2f, 0.2f)]
    [InlineData(1, 0.2f, 0.2f, 0.6f, 0.2f, 0.2f, 0.5f)]
    [InlineData(2, 0.2f, 0.8f, 0.2f, 0.2f, 0.8f, 0.2f)]
    [InlineData(0, 0.2f, 0.22f, 0.9f, 0.2f, 0.2f, 0.9f)]
    [InlineData(1, 0.22f, 0.22f, 0.9f, 0.22f, 0.22f, 0.9f)]   // between 0.2 and 0.25: neither lowered nor spilled
    [InlineData(2, 0.3f, 0.8f, 0.3f, 0.2f, 0.8f, 0.2f)]
    public void An_upgrade_at_the_fastest_interval_spills_over_to_the_next_weapon_only(
        int selected, float interval, float doubleStored, float tridentStored,
        float selectedAfter, float doubleAfter, float tridentAfter)
    {
        using var run = StartWithWeapons(3);
        run.UntilWeaponSelected();
        for (int i = 0; i < selected; i++) run.Press(Key.Tab);
        run.Gun(selected).fireRate = interval;
        run.Spawner.DoubleGunInt = doubleStored;
        run.Spawner.TrezubecInt = tridentStored;
        // The selected gun's stored interval must equal its live one, as it does in play after a
        // selection.
        if (selected == 1) run.Spawner.DoubleGunInt = interval;
        if (selected == 2) run.Spawner.TrezubecInt = interval;

        run.Ship.GunUpdate();
        // GunUpdate only queues the upgrade; the interval changes in the tick that follows.
        Assert.Equal(1, run.Weapons.fireAdd);
        run.Ticks(1);

        Assert.Equal(0, run.Weapons.fireAdd);
        Assert.Equal(selectedAfter, run.Gun(selected).fireRate, 5);
        Assert.Equal(run.Gun(selected).fireRate, run.Ship.curWeapRate);
        // The selected gun has been checked through its own fireRate, so only the stored intervals
        // of the others are compared here.
        if (selected != 1) Assert.Equal(doubleAfter, run.Spawner.DoubleGunInt, 5);
        if (selected != 2) Assert.Equal(tridentAfter, run.Spawner.TrezubecInt, 5);
    }

    [Fact]
    public void An_upgrade_before_the_first_selection_waits_for_it()
    {
        using var run = ShipRun.Start();
        run.Touch("PowerUpPickUp");
        // With no gun selected there is nothing to speed up, so the upgrade must stay queued
        // instead of being lost.
        Assert.Null(run.Weapons.playerShoot);
        Assert.Equal(1, run.Weapons.fireAdd);
        run.UntilWeaponSelected();
        run.Ticks(1);
        Assert.Equal(0, run.Weapons.fireAdd);
        // The selection loads 1.1 and the waiting upgrade then takes off 0.1, which gives level 2.
        Assert.Equal(1.0f, run.Gun(0).fireRate, 5);
        Assert.Equal("2", run.Label(InLevelHud.WeaponTextName).Text);
    }

    /// <summary>
    /// The level is 12 minus ten times the rounded interval: 0.96 rounds to 1.0 and gives 2, while
    /// 0.35 rounds to 0.4 and gives 8. For 0 and 1.5, outside the range 0.2 to 1.1, the old level
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 7, 10)]   // 2.5 rounds to the even 2: 0.2
    [InlineData(0.35f, 7, 8)]    // 3.5 rounds to the even 4: 0.4
    [InlineData(1.1f, 7, 1)]
    [InlineData(0.96f, 7, 2)]
    [InlineData(0f, 7, 7)]       // no level of its own: the shown level stays
    [InlineData(1.5f, 4, 4)]
    public void The_weapon_level_follows_the_interval_rounded_to_a_tenth(float interval, int shown, int expected)
    {
        using var run = ShipRun.Start();
        run.Ship.sld = shown;
        run.Ship.curWeapRate = interval;
        run.Ship.UpdateWeapon();
        Assert.Equal(expected, run.Ship.sld);
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), run.Label(InLevelHud.WeaponTextName).Text);
    }

    [Fact]
    public void A_weapon_pick_up_sets_the_owned_weapons_stores_them_and_shows_the_switch_button()
    {
        using var world = TestWorlds.Create();
        // The pick-up exists before the ship so that it hears the contact before the ship takes it.
        var pickUp = world.Instantiate(world.Get<Scenes.GameTemplates>().PickUps.Trident);
        // Marked persistent so that it is still there once StartRun has brought up the level.
        pickUp.Persistent = true;
        StardriftGame.StartRun(world, 1);
        var ship = world.FindWithTag("Player")!;
        var weapons = ship.GetComponent<Weapons>()!;
        var button = world.Find(InLevelHud.CanvasName)!.FindChild(InLevelHud.WeaponSwitchName)!;
        Assert.False(button.ActiveSelf);

        // Without its own speed the pick-up stays where the next line puts it, on the ship.
        pickUp.GetComponent<Host.Physics.RigidBody>()!.Velocity = default;
        pickUp.Position = ship.Position;
        world.Frames(3);

        // The run started with one weapon, so the trident sets the count straight to 3 rather than
        // adding one.
        Assert.Equal(3, weapons.nrWeapons);
        Assert.Equal(3, world.Get<SettingsStore>().GetInt(ProgressKeys.nrWeapons));
        Assert.True(button.ActiveSelf);
        Assert.False(pickUp.ActiveSelf);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void The_switch_button_is_shown_only_for_more_than_one_weapon_and_never_hidden(int owned, bool shown)
    {
        using var run = ShipRun.Start();
        var holder = run.World.FindWithTag("WeaponSwitchButton")!;
        var enabler = holder.GetComponent<Game.Controls.EnableSwitchButton>()!;
        run.Store.SetInt(ProgressKeys.nrWeapons, owned);
        enabler.Enable();
        Assert.Equal(shown, enabler.Button!.ActiveSelf);

        // Going back to one weapon must change nothing: a button already shown stays shown, and a
        // hidden one stays hidden.
        run.Store.SetInt(ProgressKeys.nrWeapons, 1);
        enabler.Enable();
        Assert.Equal(shown, enabler.Button.ActiveSelf);
    }
}
