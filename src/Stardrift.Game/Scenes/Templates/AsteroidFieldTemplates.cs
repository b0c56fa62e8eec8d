using System.Numerics;
using Stardrift.Game.AsteroidField;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Wiring;
using Stardrift.Host;
using Stardrift.Host.Audio;
using Stardrift.Host.Physics;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Scenes.Templates;

/// <summary>
/// The templates of the asteroid field, on the x-y plane and seen from in front: rocks of three sizes (tag
/// "Asteroid") that break into the next size down, the player's ship (tag "Player"), its bullets (tag "Bolt"), the
/// enemy saucer and its bullets (tag "Enemy"), and the explosions. Everything that flies wraps round the screen.
/// </summary>
public sealed class AsteroidFieldTemplates
{
    /// <summary>Radii in world units; a rock's radius is also its root's x scale, the spot a new field asteroid needs.</summary>
    public const float LargeRadius = 1.8f;
    public const float MediumRadius = 0.9f;
    public const float SmallRadius = 0.5f;

    /// <summary>Pieces of a broken rock sit this far apart, so that two pieces do not start out touching.</summary>
    public const float LargeSpacing = 2.2f;
    public const float MediumSpacing = 1.2f;

    public const float ShipScale = 1.25f;
    public const float ShipRadius = 0.5f;
    public const float BulletRadius = 0.12f;
    public const float SaucerRadius = 0.8f;

    // The rock meshes are perturbed spheres a little larger than their nominal radius.
    private const float RockMeshRadius = 1f;
    private const float SmallRockMeshRadius = 0.5f;
    private const float ColliderFit = 0.95f;

    private readonly GameContent _content;

    public AsteroidFieldTemplates(GameContent content)
    {
        _content = content;
        var clips = content.Clips;
        RockExplosion = Explosion("Explosion", new Rgba(1f, 0.66f, 0.3f), 1.6f, 7, 3.5f, clips.ExplosionSmall, 0.6f);
        ShipExplosion = Explosion("Explosion", new Rgba(0.5f, 0.8f, 1f), 3.2f, 14, 5f, clips.ExplosionPlayer, 0.9f);
        SaucerExplosion = Explosion("Explosion", new Rgba(1f, 0.4f, 0.25f), 2.6f, 12, 5f, clips.ExplosionEnemy, 0.8f);
        SmallAsteroid = Rock("Asteroid_Small", 0, content.Meshes.RockSmall, SmallRadius / SmallRockMeshRadius, spacing: 1f, null);
        MediumAsteroid = Rock("Asteroid_Medium", Asteroid.Medium, content.Meshes.RockMedium, MediumRadius / RockMeshRadius, MediumSpacing, null);
        LargeAsteroid = Rock("Asteroid_Large", Asteroid.Large, content.Meshes.RockMedium, LargeRadius / RockMeshRadius, LargeSpacing, MediumAsteroid);
        PlayerBullet = Bullet("Bullet", Tags.Bolt, new Rgba(0.45f, 0.85f, 1f), clips.LaserSingle, lifetime: 1.1f);
        SaucerBullet = Bullet("Saucer_Bullet", Tags.Enemy, new Rgba(1f, 0.3f, 0.2f), clips.EnemyLaser, lifetime: 1.4f);
        PlayerShip = new Template("Ship", BuildShip);
        Saucer = new Template("EnemyShip", BuildSaucer);
    }

    public Template LargeAsteroid { get; }
    public Template MediumAsteroid { get; }
    public Template SmallAsteroid { get; }
    public Template PlayerShip { get; }
    public Template PlayerBullet { get; }
    public Template Saucer { get; }
    public Template SaucerBullet { get; }
    public Template RockExplosion { get; }
    public Template ShipExplosion { get; }
    public Template SaucerExplosion { get; }

    /// <summary>The field's templates of this world, made the first time they are asked for.</summary>
    public static AsteroidFieldTemplates For(World world)
    {
        var templates = world.TryGet<AsteroidFieldTemplates>();
        if (templates != null) return templates;
        templates = new AsteroidFieldTemplates(world.Get<GameContent>());
        world.Register(templates);
        return templates;
    }

    private Template Rock(string name, int size, IReadOnlyList<MeshData> meshes, float scale, float spacing, Template? piece) =>
        new(name, world =>
        {
            var mesh = meshes[world.Random.Range(0, meshes.Count)];
            float meshRadius = size == 0 ? SmallRockMeshRadius : RockMeshRadius;
            var spin = world.Random.InsideUnitSphere * (1.6f / MathF.Sqrt(scale));
            return world.Object(name).Tag(Tags.Asteroid).Scale(scale)
                .Renderer(mesh, new Rgba(1f, 0.97f, 0.92f), new Rgba(0.025f, 0.025f, 0.035f))
                .Sphere(meshRadius * ColliderFit)
                .With<RigidBody>(b =>
                {
                    b.Mass = 1f;
                    b.AngularVelocity = spin;
                })
                .With<StayInPlane>()
                .With<WrapToScreen>()
                .With<Asteroid>(a =>
                {
                    a.size = size;
                    a.spacing = spacing;
                    a.mediumAsteroid = size == Asteroid.Large ? piece : null;
                    a.smallAsteroid = size == Asteroid.Medium ? SmallAsteroid : null;
                    a.explosionSoundObject = RockExplosion;
                });
        });

    /// <summary>A glowing ball on a body of mass 1, pushed off by the force its shooter gives it.</summary>
    private Template Bullet(string name, string tag, Rgba light, AudioClip shot, float lifetime) =>
        new(name, world =>
        {
            var root = world.Object(name).Tag(tag)
                .Sphere(BulletRadius)
                .Body(mass: 1f)
                .Audio(shot, volume: 0.35f, playOnLoad: true)
                .With<StayInPlane>()
                .With<WrapToScreen>()
                .With<DestroyOnContact>()
                .With<Done_DestroyByTime>(d => d.lifetime = lifetime);
            var meshes = _content.Meshes;
            world.Object(name + "_Glow").Parent(root).Scale(0.34f).GlowRenderer(meshes.Fireball, light);
            // A hot core in the bullet's own colour, paler towards white.
            var core = new Rgba(0.55f + 0.45f * light.R, 0.55f + 0.45f * light.G, 0.55f + 0.45f * light.B);
            world.Object(name + "_Core").Parent(root).Scale(0.07f)
                .Renderer(meshes.Fireball, core, core * 0.8f);
            return root;
        });

    private SceneObject BuildShip(World world)
    {
        var meshes = _content.Meshes;
        // Built nose along +z and top along +y: turned so that the nose points up the screen and the top at the camera.
        var ship = world.Object("Ship").Tag(Tags.Player).Euler(-90f, 0f, 0f).Scale(ShipScale)
            .Renderer(meshes.PlayerShip, Rgba.White, new Rgba(0.04f, 0.08f, 0.16f))
            .Sphere(ShipRadius / ShipScale)
            .With<RigidBody>(b =>
            {
                b.Mass = 1f;
                b.Drag = 0.6f;
            })
            .With<Ship>(s =>
            {
                s.bullet = PlayerBullet;
                s.rotateSpeed = 170f;
                s.thrust = 300f;
            })
            // Turn after turn, rounding could tip the nose out of the plane by a hair; the thrust would follow it.
            .With<StayInPlane>()
            .With<WrapToScreen>()
            .With<DestroyOnContact>(d =>
            {
                d.ignoreTag = Tags.Bolt;
                d.explosion = ShipExplosion;
                d.loseLife = true;
            })
            .Object;
        var flame = new Rgba(1f, 0.62f, 0.2f);
        for (int side = -1; side <= 1; side += 2)
        {
            world.Object("EngineFlame").Parent(ship).At(0.11f * side, 0.02f, -0.95f).Scale(new Vector3(0.6f, 0.6f, 0.8f))
                .Renderer(meshes.Bolt, flame.WithAlpha(0.9f), flame)
                .With<ThrustFlame>();
        }
        return ship;
    }

    private SceneObject BuildSaucer(World world)
    {
        var meshes = _content.Meshes;
        var saucer = world.Object("EnemyShip").Tag(Tags.Enemy)
            .Sphere(SaucerRadius)
            .Body(mass: 2f, kinematic: true)
            .Audio(_content.Clips.BossArrival, volume: 0.6f, playOnLoad: true)
            .With<EnemyShip>(e =>
            {
                e.bullet = SaucerBullet;
                e.accuracy = 0.85f;
                e.shipSpeed = 2.5f;
                e.fireDelay = 1.2f;
            })
            .With<WrapToScreen>()
            .With<DestroyOnContact>(d =>
            {
                d.ignoreTag = Tags.Enemy;
                d.explosion = SaucerExplosion;
            })
            .Object;
        // The hull faces the camera, nose down the screen, over a faint red haze that lies behind it.
        world.Object("EnemyShip_Haze").Parent(saucer).At(0f, 0f, 1.3f).Scale(1.2f)
            .GlowRenderer(meshes.Fireball, new Rgba(0.24f, 0.05f, 0.035f));
        world.Object("EnemyShip_Hull").Parent(saucer).Euler(-90f, 0f, 0f).Scale(1.1f)
            .Renderer(meshes.EnemyShip, new Rgba(1f, 0.75f, 0.7f), new Rgba(0.18f, 0.03f, 0.02f));
        return saucer;
    }

    /// <summary>A swelling fireball with a white core, a spray of shards in the plane, and a sound.</summary>
    private Template Explosion(string name, Rgba color, float size, int fragments, float fragmentSpeed, AudioClip sound, float duration) =>
        new(name, world =>
        {
            var meshes = _content.Meshes;
            var root = world.Object(name)
                .Audio(sound, volume: 0.5f, playOnLoad: true)
                .With<Done_DestroyByTime>(d => d.lifetime = 2.5f);
            world.Object(name + "_Flash").Parent(root)
                .GlowRenderer(meshes.Fireball, color * 1.1f)
                .With<ExplosionFlash>(f => { f.duration = duration; f.startScale = size * 0.12f; f.endScale = size * 0.6f; });
            world.Object(name + "_Core").Parent(root)
                .GlowRenderer(meshes.Fireball, new Rgba(1f, 0.92f, 0.7f))
                .With<ExplosionFlash>(f => { f.duration = duration * 0.45f; f.startScale = size * 0.08f; f.endScale = size * 0.3f; });
            for (int i = 0; i < fragments; i++)
            {
                var dir = world.Random.InsideUnitCircle;
                if (dir == Vector2.Zero) dir = Vector2.UnitX;
                dir = Vector2.Normalize(dir) * world.Random.Range(0.4f, 1f) * fragmentSpeed;
                world.Object(name + "_Fragment").Parent(root)
                    .Scale(world.Random.Range(0.5f, 1.2f))
                    .Renderer(meshes.Fragment, new Rgba(0.6f, 0.55f, 0.5f), color * 0.6f)
                    .Body(mass: 0.1f, kinematic: true)
                    .With<FragmentMotion>(m =>
                    {
                        m.velocity = new Vector3(dir.X, dir.Y, 0f);
                        m.spin = world.Random.InsideUnitSphere * 8f;
                        m.lifetime = world.Random.Range(0.5f, 1.1f);
                    });
            }
            return root;
        });
}
