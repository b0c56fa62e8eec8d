/*
 * Checks three small components against the real ship in a run without hazards: a mover that
 * follows the ship, a shield spawner driven by the space key, and an object that gives points on
 * contact. Each test places its own object, steps fixed ticks through ShipRun and then reads
 * positions, scores or audio events.
 */
using System.Numerics;
using Stardrift.Game.Player;
using Stardrift.Host.Audio;
using Stardrift.Host.Input;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Tests.Player;

public class SmallBehaviourTests
{
    [Fact]
    public void A_shield_mover_keeps_its_object_a_tenth_ahead_of_the_ship()
    {
        using var run = ShipRun.Start();
        var bubble = run.World.Object("Bubble").At(5f, 3f, 5f).With<ShieldmOOVER>().Object;
        run.ShipObject.Position = new Vector3(-2f, 0f, -4f);
        run.Ticks(1);
        // The start at (5, 3, 5) leaves no trace: x and y come from the ship, and z is -4 + 0.1 =
        // -3.9.
        Assert.Equal(new Vector3(-2f, 0f, -3.9f), bubble.Position);
    }

    [Fact]
    public void The_space_key_spawns_a_shield_at_the_ship_with_a_sound()
    {
        using var run = ShipRun.Start();
        int built = 0;
        // The factory counts its own calls, so built tells how many shields were spawned.
        var shieldTemplate = new Template("TestShield", w => { built++; return w.Object("TestShield"); });
        var clip = new AudioClip("Whoosh", new float[441], 44100);
        var spawner = run.World.Object("Shielder").Audio(clip).With<Shielding>(s => s.shield = shieldTemplate).Object;
        run.Ticks(2);
        Assert.Equal(0, built);

        run.Hold(Key.Space, true);
        run.Ticks(1);
        Assert.Equal(1, built);
        Assert.Equal(run.Position, run.World.Find("TestShield")!.Position);
        Assert.Contains(run.World.Audio.Events, e => e.Source == spawner.GetComponent<AudioSource>() && e.Kind == AudioEventKind.Play);
        Assert.Same(run.ShipObject, spawner.GetComponent<Shielding>()!.newShield);

        run.Ticks(3);   // held, not pressed again
        Assert.Equal(1, built);
    }

    [Fact]
    public void An_object_with_collider_points_awards_them_when_the_ship_touches_it_and_removes_bolts()
    {
        using var run = ShipRun.Start();
        var thing = run.World.Object("Bonus").At(run.Position)
            .Sphere(0.4f, trigger: true).Body(kinematic: true)
            .With<Player_Collider_Health>(p => p.scoreValue = 50)
            .Object;
        run.Ticks(1);
        Assert.Equal(50, run.Spawner.score1);
        Assert.True(thing.ActiveSelf, "it does not remove itself");

        // Moved off the ship so that only the bolt touches it; a score still at 50 then shows that
        // a bolt earns nothing.
        thing.Position = new Vector3(3f, 0f, 0f);
        var bolt = run.World.Instantiate(run.World.Get<Scenes.GameTemplates>().Player.Bolt, thing.Position, Quaternion.Identity);
        run.Ticks(1);
        Assert.False(bolt.Exists);
        Assert.Equal(50, run.Spawner.score1);
    }
}
