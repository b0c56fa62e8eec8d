using System.Numerics;
using Stardrift.Game.AsteroidField;
using Stardrift.Game.Scenes;
using Stardrift.Host;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Tests.AsteroidField;

/// <summary>
/// A world looking at the field's plane through the field's camera, with plain stand-ins for rocks, saucers and the
/// ship, so that a test sees one behaviour at work and nothing else moves or collides.
/// </summary>
internal static class FieldFixture
{
    public const float Tick = 0.02f;

    public static World Create(int seed = 7)
    {
        var world = TestWorlds.Create(seed);
        AsteroidFieldScene.UseCamera(world);
        return world;
    }

    /// <summary>A still rock: tag "Asteroid", a sphere without a body (x scale 1.8).</summary>
    public static readonly Template Rock = new("Rock", w => w.Object("Rock").Tag("Asteroid").Scale(1.8f).Sphere(1f));

    public static readonly Template Saucer = new("Saucer", w => w.Object("Saucer").Tag("Enemy"));

    /// <summary>The ship stand-in, turned as the real one is; a sphere of radius 0.5 without a body.</summary>
    public static readonly Template PlayerShip = new("Ship", w => w.Object("Ship").Tag("Player").Euler(-90f, 0f, 0f).Sphere(0.5f));

    /// <summary>A bullet without a collider: a body of mass 1 that only flies.</summary>
    public static readonly Template Bullet = new("Bullet", w => w.Object("Bullet").Body(mass: 1f));

    public static LevelManager Manager(World world, Action<LevelManager>? configure = null) =>
        world.Object(LevelManager.ObjectName)
            .Audio(TestWorlds.Content.Clips.LevelComplete)
            .With<LevelManager>(m =>
            {
                m.asteroid = Rock;
                m.enemyShip = Saucer;
                m.playerShip = PlayerShip;
                configure?.Invoke(m);
            })
            .Object.GetComponent<LevelManager>()!;

    public static int Count(World world, string name)
    {
        int n = 0;
        foreach (var o in world.Objects)
            if (o.Name == name && !o.IsDestroyed) n++;
        return n;
    }

    public static void Ticks(this World world, int count)
    {
        for (int i = 0; i < count; i++) world.Step(Tick);
    }

    public static void Seconds(this World world, float seconds) => world.Ticks((int)MathF.Round(seconds / Tick));

    public static void Press(this World world, Host.Input.Key key)
    {
        world.Input.FeedKey(key, true);
        world.Step(Tick);
        world.Input.FeedKey(key, false);
    }

    /// <summary>Every text the GUI pass and the canvases drew in the last frame.</summary>
    public static List<string> Texts(World world)
    {
        var texts = new List<string>();
        foreach (var c in Host.Ui.UiSystem.For(world).BuildDrawList())
            if (c.Kind == Host.Ui.UiDrawKind.Text) texts.Add(c.Text);
        return texts;
    }

    public static Vector3 VelocityOf(SceneObject o) => o.GetComponent<RigidBody>()!.Velocity;
}
