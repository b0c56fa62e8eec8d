using Stardrift.Game.Wiring;
using Stardrift.Host;
using Stardrift.Host.Diagnostics;

namespace Stardrift.Game.Replays;

/// <summary>
/// The hash of a running game's state: the world's (clock, random generator, every object's place and motion) and
/// the run's counters (score, health, shield, gems, weapons, levels). Two worlds with the same hash are, as far as
/// play goes, in the same state.
/// </summary>
public static class GameStateHash
{
    public static ulong Compute(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var h = StateHasher.Create();
        world.AddStateTo(ref h);
        var controller = GameLookup.Spawner(world);
        if (controller != null)
        {
            h.Add(controller.score);
            h.Add(controller.score1);
            h.Add(controller.LifeInt);
            h.Add(controller.ShieldInt);
            h.Add(controller.LevelComp);
            h.Add(controller.SmallAsteroidsCount);
            h.Add(controller.GemsCollected);
            h.Add(controller.WavesCount);
        }
        var ship = GameLookup.Ship(world);
        if (ship != null)
        {
            h.Add(ship.shieldTimer);
            h.Add(ship.ShieldOn);
            h.Add(ship.NumOfTrig);
            h.Add(ship.realTrig);
            h.Add(ship.GemCounter);
            h.Add(ship.GemCounter1);
            h.Add(ship.sld);
        }
        return h.Value;
    }

    /// <summary>The score the player sees now (the wave spawner's), or null outside a level.</summary>
    public static int? Score(World world) =>
        GameLookup.Spawner(world)?.score;
}
