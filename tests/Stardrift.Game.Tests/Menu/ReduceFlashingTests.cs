/*
 * Checks that the stored option for reduced flashing reaches whatever blinks. One test looks
 * through the game's types by reflection for blinkers without the IFlashing mark; the others run a
 * world and watch the draw list, the hit ship's renderer, the explosion's size and the screen
 * event options. Reduce stores the option and applies it, and the ship tests do so before the run
 * starts. The theories also run with the option off, where the blinking must show, which proves
 * that the watch can see it.
 */
using System.Reflection;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Menu;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Game.Tests.Player;
using Stardrift.Host;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Menu;

/// <summary>With reduced flashing nothing blinks: the blinkers are all marked, and a watch on what the screen draws
/// finds none going on and off.</summary>
public class ReduceFlashingTests
{
    /// <summary>
    /// Storing the value is not enough for a world that already exists; ApplyStored carries it over
    /// to what the world plays by.
    /// </summary>
    private static void Reduce(World world, bool on)
    {
        world.Storage.SetInt(AccessSettings.ReduceFlashing, on ? 1 : 0);
        OptionsPages.ApplyStored(world);
    }

    /// <summary>
    /// Only members a type declares itself are looked at, private ones included, so a subclass is
    /// not caught for what it inherits.
    /// </summary>
    [Fact]
    public void Every_behaviour_that_blinks_or_flashes_carries_the_mark()
    {
        // A blinker gives itself away by its fields and methods (a blink time, a flash alpha, a blink sequence).
        var unmarked = typeof(StardriftGame).Assembly.GetTypes()
            .Where(t => typeof(Behaviour).IsAssignableFrom(t) && !t.IsAbstract)
            .Where(t => t.GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Any(m => m.Name.Contains("blink", StringComparison.OrdinalIgnoreCase) || m.Name.Contains("flash", StringComparison.OrdinalIgnoreCase)))
            .Where(t => !typeof(IFlashing).IsAssignableFrom(t))
            .Select(t => t.FullName)
            .ToList();
        Assert.Empty(unmarked);
        // An empty list would also come from a search that finds nothing, so one known blinker
        // must carry the mark.
        Assert.Contains(typeof(FlashingText), typeof(StardriftGame).Assembly.GetTypes().Where(typeof(IFlashing).IsAssignableFrom));
    }

    /// <summary>How often, at most, a text or image of the screen came back within a second of going away.</summary>
    private static int MostBlinks(World world, int frames)
    {
        // One list per drawn thing, with one entry per frame. Texts are known by their wording
        // wherever they stand, other items by kind and rounded position.
        var shown = new Dictionary<string, List<bool>>();
        for (int f = 0; f < frames; f++)
        {
            world.Step(1f / 60f);
            var now = new HashSet<string>();
            foreach (var c in UiSystem.For(world).DrawList)
                now.Add(c.Kind == UiDrawKind.Text ? "text:" + c.Text : $"{c.Kind}@{c.Left:0},{c.Top:0}");
            // Something first seen in frame f is given f false entries, so an index in its list is
            // always the frame number. First seen in frame 3, it starts with three, and the next
            // line adds true at index 3.
            foreach (var key in now) if (!shown.ContainsKey(key)) shown[key] = Enumerable.Repeat(false, f).ToList();
            foreach (var (key, list) in shown) list.Add(now.Contains(key));
        }
        int most = 0;
        foreach (var list in shown.Values)
        {
            // Only a change from shown to hidden starts a count. Shown, hidden, hidden, shown
            // gives one comeback: it goes at 1 and is back at 3. Something that goes for good
            // gives none.
            int comebacks = 0;
            for (int i = 1; i < list.Count; i++)
            {
                if (!list[i - 1] || list[i]) continue;
                // Gone at i: does it come back within a second?
                for (int j = i + 1; j < Math.Min(list.Count, i + 60); j++)
                    if (list[j]) { comebacks++; break; }
            }
            // The highest count of a single item is kept, not the sum, so many texts that each
            // return once do not look like blinking.
            most = Math.Max(most, comebacks);
        }
        return most;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_play_screens_bonus_and_combo_texts_stay_lit_with_reduced_flashing(bool reduce, bool blinks)
    {
        using var run = ShipRun.Start(beforeStart: w => Reduce(w, reduce));
        run.Ship.GemsBonus();
        run.Ship.ComboText ??= run.Ship.ComboTextView?.Object.GetComponent<FlashingText>();
        if (run.Ship.ComboText != null) run.Ship.ComboText.StartBlink = true;
        // Two comebacks within the 180 frames, three seconds, count as blinking; a single return
        // does not.
        Assert.Equal(blinks, MostBlinks(run.World, 180) >= 2);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_hit_ship_stays_shown_with_reduced_flashing(bool reduce, bool blinks)
    {
        using var run = ShipRun.Start(beforeStart: w => Reduce(w, reduce));
        var part = run.Ship.blinkObj!.GetComponent<Host.Rendering.MeshRenderer>()!;
        run.Ship.shieldTimer = 0f;
        run.Hit();
        bool hidden = false;
        for (int i = 0; i < 30; i++)
        {
            run.Ticks(1);
            // One hidden tick among the 30 is enough.
            hidden |= !part.Shown;
        }
        Assert.Equal(blinks, hidden);
        // Holds in both cases: a blink must be over by now and must leave the part shown.
        Assert.True(part.Shown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_explosions_flash_is_smaller_and_dimmer_with_reduced_flashing(bool reduce)
    {
        using var world = TestWorlds.Create();
        Reduce(world, reduce);
        var flash = world.Object("Flash").With<ExplosionFlash>(f => { f.duration = 0.5f; f.startScale = 0.2f; f.endScale = 2f; })
            .Object.GetComponent<ExplosionFlash>()!;
        // The flash grows from 0.2 towards 2, a span of 1.8, and the 20 frames cover a third of a
        // second of its half. Reduced, the peak may reach 0.2 plus 1.8 times ReducedSize;
        // otherwise it must clearly pass that.
        float peak = 0f;
        for (int i = 0; i < 20; i++)
        {
            world.Step(1f / 60f);
            peak = MathF.Max(peak, flash.Object.LocalScale.X);
        }
        if (reduce) Assert.InRange(peak, 0.2f, 0.2f + 1.8f * ExplosionFlash.ReducedSize + 0.01f);
        else Assert.True(peak > 0.2f + 1.8f * ExplosionFlash.ReducedSize + 0.1f, $"peak {peak}");
    }

    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(1, 0, false, true)]
    [InlineData(0, 1, true, false)]
    public void The_stored_options_switch_the_screens_flash_and_shake(int reduceFlashing, int noShake, bool flash, bool shake)
    {
        using var world = TestWorlds.Create();
        world.Storage.SetInt(AccessSettings.ReduceFlashing, reduceFlashing);
        world.Storage.SetInt(AccessSettings.NoShake, noShake);
        OptionsPages.ApplyStored(world);
        var options = ScreenEventOptions.For(world);
        // The stored values say what is held back and the options what is allowed, so a stored 1
        // must come out as false, and must leave the other option alone.
        Assert.Equal((flash, shake), (options.Flash, options.Shake));
    }
}
