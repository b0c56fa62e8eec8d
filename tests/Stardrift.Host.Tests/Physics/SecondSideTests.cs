/*
 * Pins who still hears a contact after a behaviour has reacted to it by switching off or
 * destroying the other object. The first test covers the opposite side of the contact, the second
 * a later behaviour on the same object. Both start the objects apart, step once, move one onto the
 * other and step again.
 */
using System.Numerics;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Host.Tests.Physics;

public class SecondSideTests
{
    private sealed class Taker : Behaviour
    {
        public bool Deactivate, Destroy;
        public int Entries;

        protected internal override void OnTriggerEntry(Collider other)
        {
            // Counted before the reaction, so the entry is recorded whatever happens to the other
            // object next.
            Entries++;
            if (Deactivate) other.Object.SetActive(false);
            if (Destroy) World.Destroy(other.Object);
        }
    }

    [Theory]
    [InlineData(false, 1)]   // switched off by the first side: it still hears the contact it took part in
    [InlineData(true, 0)]    // destroyed by the first side: it hears nothing more
    public void The_second_side_of_a_trigger_contact_hears_it_unless_destroyed(bool destroy, int expectedEntries)
    {
        using var world = new World(new WorldOptions { ThrowOnBehaviourError = true });
        Taker ship = null!, pickUp = null!;
        world.Object("Ship").Sphere(0.5f, trigger: true).Body(kinematic: true).With(out ship, t => { t.Deactivate = !destroy; t.Destroy = destroy; });
        world.Object("PickUp").At(new Vector3(3, 0, 0)).Sphere(0.5f, trigger: true).Body(kinematic: true).With(out pickUp);
        world.Step();
        // Objects[1] is the pick-up, the second object created. Moving it onto the ship makes the
        // contact begin in the next step, after both behaviours have been through a frame.
        world.Objects[1].Position = Vector3.Zero;
        world.Step(0.02f);
        // One more step would expose a repeated entry: the ship's count must stay at 1.
        world.Step(0.02f);
        Assert.Equal(1, ship.Entries);
        Assert.Equal(expectedEntries, pickUp.Entries);
    }

    private sealed class Remover : Behaviour
    {
        protected internal override void OnTriggerEntry(Collider other) => World.Destroy(other.Object);
        protected internal override void OnCollisionEntry(Contact contact) => World.Destroy(contact.OtherObject);
    }

    private sealed class Listener : Behaviour
    {
        public int Heard;
        protected internal override void OnTriggerEntry(Collider other) => Heard++;
        protected internal override void OnCollisionEntry(Contact contact) => Heard++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_behaviour_hears_nothing_of_a_contact_whose_other_side_the_first_destroyed(bool trigger)
    {
        using var world = new World(new WorldOptions { ThrowOnBehaviourError = true });
        Listener listener = null!, before = null!;
        // The order of attachment matters: one Listener stands before the Remover and one after
        // it. The first proves that the contact was delivered, so a zero on the second means it
        // was cut off and not that nothing touched.
        world.Object("Ship").Sphere(0.5f, trigger: trigger).Body(kinematic: true)
            .With(out before).With<Remover>().With(out listener);
        var rock = world.Object("Rock").At(new Vector3(3, 0, 0)).Sphere(0.5f).Body(kinematic: true).Object;
        world.Step();
        rock.Position = Vector3.Zero;
        world.Step(0.02f);
        Assert.Equal(1, before.Heard);
        Assert.Equal(0, listener.Heard);
        // Confirms that the silence follows from the rock's removal.
        Assert.True(rock.IsRemoved);
    }
}
