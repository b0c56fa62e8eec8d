/*
 * Places two objects so that they overlap, runs one tick and checks what each side of the contact
 * did. The first test pairs a bullet with a rock of each size and uses bare templates for the
 * pieces and the explosion. The second pairs the game's own ship with a rock, a saucer bullet or
 * one of its own bullets and reads the lives from the LevelManager. Both take the order of
 * creation as a parameter, because a side that is removed first must not stop the other from
 * reacting.
 */
using System.Numerics;
using Stardrift.Game.AsteroidField;
using Stardrift.Game.Scenes.Templates;
using Stardrift.Host;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Tests.AsteroidField;

public class ContactTests
{
    /// <summary>
    /// The pieces have a body, because the test reads their velocity, but no collider, so two of
    /// them side by side cannot push each other.
    /// </summary>
    private static readonly Template Medium = new("Medium", w => w.Object("Medium").Tag("Asteroid").Body(mass: 1f));
    private static readonly Template Small = new("Small", w => w.Object("Small").Tag("Asteroid").Body(mass: 1f));
    private static readonly Template Boom = new("Boom", w => w.Object("Boom"));

    /// <summary>
    /// At 30 units a second a tick of 0.02 s moves a body by 0.6. Rock and bullet share this
    /// velocity and so keep their distance.
    /// </summary>
    private static readonly Vector3 Drift = new(0f, 30f, 0f);

    /// <summary>A rock at x = 5 with the default pieces and spacing, drifting up the screen fast (its body is kinematic,
    /// so that nothing pushes it off course).</summary>
    private static SceneObject Rock(World world, int size) =>
        world.Object("Rock").Tag("Asteroid").At(5f, 0f, 0f).Sphere(0.4f)
            .With<RigidBody>(b => { b.IsKinematic = true; b.Velocity = Drift; })
            .With<Asteroid>(a =>
            {
                a.size = size;
                a.mediumAsteroid = Medium;
                a.smallAsteroid = Small;
                a.explosionSoundObject = Boom;
            });

    /// <summary>A bullet alongside the rock, touching it from the first tick on.</summary>
    private static SceneObject Bullet(World world) =>
        world.Object("Bullet").Tag("Bolt").At(5.3f, 0f, 0f).Sphere(0.12f)
            .With<RigidBody>(b => b.Velocity = Drift)
            .With<DestroyOnContact>();

    // Whichever of the two was made first (and so hears the contact first), both sides react.
    [Theory]
    [InlineData(Asteroid.Large, "Medium", 2, true)]
    [InlineData(Asteroid.Large, "Medium", 2, false)]
    [InlineData(Asteroid.Medium, "Small", 1, true)]
    [InlineData(Asteroid.Medium, "Small", 1, false)]
    [InlineData(0, "", 1, true)]
    [InlineData(0, "", 1, false)]
    public void A_hit_asteroid_breaks_into_pieces_side_by_side_and_leaves_its_explosions(int size, string piece, int explosions, bool bulletFirst)
    {
        using var world = FieldFixture.Create();
        // Exactly one of the two conditions below assigns the bullet; the default only satisfies
        // the compiler, which cannot see that.
        SceneObject bullet = default!, rock;
        if (bulletFirst) bullet = Bullet(world);
        rock = Rock(world, size);
        if (!bulletFirst) bullet = Bullet(world);

        // The centres are 0.3 apart and the radii add up to 0.52, so the spheres overlap and a
        // single tick brings the contact.
        world.Ticks(1);

        Assert.True(rock.IsRemoved);
        Assert.True(bullet.IsRemoved);
        Assert.Equal(explosions, FieldFixture.Count(world, "Boom"));
        // The rock bore the same tag, so the counts below also show that it has left the world's
        // list.
        var pieces = world.Objects.Where(o => o.CompareTag("Asteroid")).ToList();
        if (piece.Length == 0)
        {
            Assert.Empty(pieces);
            return;
        }
        Assert.Equal(2, pieces.Count);
        // A removed object still gives its last position. The height is read from it because the
        // drift has moved the rock, while x stays at 5.
        var hitAt = rock.Position;
        Assert.Equal(5f, hitAt.X);
        for (int i = 0; i < pieces.Count; i++)
        {
            Assert.Equal(piece, pieces[i].Name);
            // The first piece takes the rock's place at x = 5 and the second lies one unit along,
            // at x = 6.
            Assert.Equal(new Vector3(5f + i, hitAt.Y, 0f), pieces[i].Position);
            // The parent's drift and a kick of at most 10.
            Assert.InRange(Vector3.Distance(FieldFixture.VelocityOf(pieces[i]), Drift), 0f, Asteroid.PieceKick + 1e-4f);
        }
        // Each piece gets a kick of its own; one kick shared by both would leave them flying side
        // by side.
        Assert.NotEqual(FieldFixture.VelocityOf(pieces[0]), FieldFixture.VelocityOf(pieces[1]));
    }

    [Theory]
    [InlineData("rock", true, true)]
    [InlineData("rock", false, true)]
    [InlineData("saucer bullet", true, true)]
    [InlineData("saucer bullet", false, true)]
    [InlineData("own bullet", true, false)]
    [InlineData("own bullet", false, false)]
    public void The_ship_is_lost_at_any_contact_but_its_own_bullets_and_the_other_side_reacts_too(string other, bool otherFirst, bool lost)
    {
        using var world = FieldFixture.Create();
        var t = AsteroidFieldTemplates.For(world);
        var manager = FieldFixture.Manager(world, m => m.playerShip = t.PlayerShip);
        // The manager lays out its rocks in this tick. They are removed next, so that nothing but
        // the pair under test can touch the ship.
        world.Ticks(1);
        foreach (var r in world.Objects.Where(o => o.CompareTag("Asteroid")).ToList()) world.Destroy(r);
        // Without a rock template the manager has nothing to fill the emptied field with.
        manager.asteroid = null;

        // A local function, so that the same object can be made before or after the ship. The rock
        // has size 0 and breaks without leaving pieces that could hit the new ship.
        SceneObject Other()
        {
            var o = other switch
            {
                "rock" => Rock(world, 0),
                "saucer bullet" => world.Instantiate(t.SaucerBullet),
                _ => world.Instantiate(t.PlayerBullet),
            };
            o.Position = new Vector3(5.3f, 0f, 0f);
            // Rock comes with its drift, so it is stopped here; each kind then rests 0.3 from the
            // ship's centre.
            o.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
            return o;
        }
        SceneObject thing = default!, ship;
        if (otherFirst) thing = Other();
        ship = world.Instantiate(t.PlayerShip);
        ship.Position = new Vector3(5f, 0f, 0f);
        if (!otherFirst) thing = Other();

        world.Ticks(1);

        // The ship's own bullet is used up as well, although the ship survives it.
        Assert.True(thing.IsRemoved);
        Assert.Equal(lost, ship.IsRemoved);
        Assert.Equal(lost ? 2 : 3, manager.lives);
        // The rock made here leaves an object named "Boom", so the name "Explosion" counts the
        // ship's loss alone.
        Assert.Equal(lost ? 1 : 0, FieldFixture.Count(world, "Explosion"));
        // A lost ship is followed by a new one in the middle of the field.
        Assert.Equal(lost ? 1 : 0, world.Objects.Count(o => o.CompareTag("Player") && o != ship && o.Position == Vector3.Zero));
    }
}
