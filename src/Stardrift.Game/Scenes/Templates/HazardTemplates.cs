using System.Numerics;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Wiring;
using Stardrift.Host.Maths;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Scenes.Templates;

/// <summary>The hazards that come down the field: asteroids of three sizes, enemy ships and their bolts, and the four bosses.</summary>
public sealed class HazardTemplates
{
    private readonly GameContent _content;
    private readonly EffectTemplates _effects;

    public HazardTemplates(GameContent content, EffectTemplates effects)
    {
        _content = content;
        _effects = effects;
        var m = content.Meshes;
        AsteroidSmall = Asteroid("Asteroid_Small", m.RockSmall, radius: 0.5f, hits: 1, points: 10, speedMin: -3f, speedMax: -5f, effects.ExplosionAsteroid);
        AsteroidMedium = Asteroid("Asteroid_Medium", m.RockMedium, radius: 0.95f, hits: 3, points: 25, speedMin: -2.5f, speedMax: -4f, effects.ExplosionMidAsteroid);
        AsteroidBig = Asteroid("Asteroid_Big", m.RockBig, radius: 1.7f, hits: 6, points: 50, speedMin: -1.5f, speedMax: -2.6f, effects.ExplosionBigAsteroid);
        EnemyBoltSlow = EnemyBoltTemplate("Enemy_Bolt", 7f);
        EnemyBolt = EnemyBoltTemplate("Enemy_Bolt_Fast", 9.5f);
        EnemyShips =
        [
            Enemy("Enemy_Ship", new Rgba(1f, 0.55f, 0.5f), EnemyLevels[0]),
            Enemy("Enemy_Ship_2", new Rgba(1f, 0.7f, 0.45f), EnemyLevels[1]),
            Enemy("Enemy_Ship_3", new Rgba(0.85f, 0.55f, 1f), EnemyLevels[2]),
            Enemy("Enemy_Ship_4", new Rgba(1f, 0.4f, 0.4f), EnemyLevels[3]),
        ];
        EnemyShip = EnemyShips[0];
        FatalMine = Mine("Fatal_Mine");
        Bosses =
        [
            Boss("Boss_1", m.Boss1, new Rgba(0.9f, 0.5f, 0.45f), hits: 40, points: 1000, level: 1),
            Boss("Boss_2", m.Boss2, new Rgba(0.55f, 0.85f, 0.6f), hits: 55, points: 1500, level: 2),
            Boss("Boss_3", m.Boss3, new Rgba(0.65f, 0.6f, 1f), hits: 70, points: 2000, level: 3),
            Boss("Boss_4", m.Boss4, new Rgba(1f, 0.8f, 0.4f), hits: 90, points: 3000, level: 4),
        ];
    }

    public Template AsteroidSmall { get; }
    public Template AsteroidMedium { get; }
    public Template AsteroidBig { get; }

    /// <summary>The first level's enemy ship.</summary>
    public Template EnemyShip { get; }

    /// <summary>The enemy ship of each level, index 0 for level 1; later ships fire in bursts and hold their depth.</summary>
    public Template[] EnemyShips { get; }

    /// <summary>The enemy bolt of the first level's ships.</summary>
    public Template EnemyBoltSlow { get; }

    /// <summary>The faster enemy bolt of the later levels.</summary>
    public Template EnemyBolt { get; }

    public Template[] Bosses { get; }

    /// <summary>The hazard whose touch ends the run's life at once, shield or not; bolts fly through it as they hit it.</summary>
    public Template FatalMine { get; }

    /// <summary>Hits a mine takes before it goes up, and its points.</summary>
    public const int MineHits = 5;
    public const int MinePoints = 100;

    private Template Mine(string name) =>
        new(name, world => world.Object(name).Tag(Tags.Enemy).Layer(CollisionLayers.Hazard)
            .Renderer(_content.Meshes.FatalMine, Rgba.White, new Rgba(0.18f, 0.45f, 0.04f))
            .Sphere(0.75f, trigger: true)
            .Body(mass: 3f)
            .With<Done_Mover>(mv => { mv.RandomSpeedMIN = -1.6f; mv.RandomSpeedMAX = -2.4f; })
            .With<BossRotator>(r => r.Speed = 70f)
            .With<HazardShape>(h => { h.kind = HazardKind.Danger; h.radius = 1f; })
            .With<DestroyByManyContact>(d =>
            {
                d.NumOfTrig = MineHits;
                d.scoreValue = MinePoints;
                d.explosion = _effects.ExplosionEnemy;
                d.playerExplosion = _effects.ExplosionPlayer;
                d.boltin = _effects.HitSpark;
            }));

    private Template Asteroid(string name, IReadOnlyList<MeshData> variants, float radius, int hits, int points,
        float speedMin, float speedMax, Template explosion)
    {
        // What the asteroid's parts are configured with is put together once: building one allocates no closures.
        var contact = (hits, points, explosion, hits > 1 ? _effects.HitSpark : null);
        return new(name, world =>
        {
            var mesh = variants[world.Random.Range(0, variants.Count)];
            return world.Object(name).Tag(Tags.Enemy).Layer(CollisionLayers.Hazard)
                .Renderer(mesh, Rgba.White)
                .Sphere(radius, trigger: true)
                .Body(mass: radius * radius * 4f)
                .With((speedMin, speedMax), static (Done_Mover mv, (float Min, float Max) s) =>
                {
                    mv.RandomSpeedMIN = s.Min;
                    mv.RandomSpeedMAX = s.Max;
                })
                .With(radius, static (Done_RandomRotator r, float radius) =>
                {
                    r.RndTumbleMin = 0.6f;
                    r.RndTumbleMax = 2.2f / MathF.Sqrt(radius);
                })
                .With(contact, static (Done_DestroyByContact d, (int Hits, int Points, Template Explosion, Template? Spark) s) =>
                {
                    d.NumOfTrig = s.Hits;
                    d.scoreValue = s.Points;
                    d.id = 1;
                    d.explosion = s.Explosion;
                    d.boltin = s.Spark;
                });
        });
    }

    /// <summary>How one level's enemy ships fly and shoot.</summary>
    private sealed record EnemySetup(
        int Hits, int Points, bool FastBolts, float[] MuzzleX,
        int Bullets, float FireRate, float Delay, float Pause, float StartDelay, float StaggerMin, float StaggerMax,
        float SpeedMin, float SpeedMax, float GoToZ, float BackToZ, float StayTime,
        float Dodge, float Smoothing, float Tilt, Vector2 StartWait, Vector2 ManeuverTime, Vector2 ManeuverWait);

    /// <summary>
    /// Level 1: one gun, slow steady fire, straight through the field with simple side-steps. Level 2: two guns in
    /// short bursts, stops at the upper third and hovers. Levels 3 and 4: staggered bursts from two and three guns,
    /// swinging between two depths. Ships that hold their depth leave after a while.
    /// </summary>
    private static readonly EnemySetup[] EnemyLevels =
    [
        new(Hits: 2, Points: 40, FastBolts: false, MuzzleX: [0f],
            Bullets: 0, FireRate: 1.6f, Delay: 0.8f, Pause: 0f, StartDelay: 0f, StaggerMin: 0f, StaggerMax: 0f,
            SpeedMin: -2.2f, SpeedMax: -3.2f, GoToZ: 0f, BackToZ: 0f, StayTime: 0f,
            Dodge: 2f, Smoothing: 6f, Tilt: 5f, StartWait: new(0.6f, 1.4f), ManeuverTime: new(0.6f, 1.2f), ManeuverWait: new(1.2f, 2.2f)),
        new(Hits: 3, Points: 50, FastBolts: true, MuzzleX: [-0.5f, 0.5f],
            Bullets: 2, FireRate: 0.3f, Delay: 0f, Pause: 1.6f, StartDelay: 1f, StaggerMin: 0f, StaggerMax: 0f,
            SpeedMin: -3f, SpeedMax: -4f, GoToZ: 5.5f, BackToZ: 0f, StayTime: 9f,
            Dodge: 3f, Smoothing: 7f, Tilt: 6f, StartWait: new(0.5f, 1f), ManeuverTime: new(0.5f, 1f), ManeuverWait: new(0.8f, 1.6f)),
        new(Hits: 3, Points: 60, FastBolts: true, MuzzleX: [-0.5f, 0.5f],
            Bullets: 3, FireRate: 0.35f, Delay: 0f, Pause: 1.8f, StartDelay: 1.2f, StaggerMin: 0.5f, StaggerMax: 1.5f,
            SpeedMin: -3f, SpeedMax: -4.5f, GoToZ: 2f, BackToZ: 7f, StayTime: 12f,
            Dodge: 3.5f, Smoothing: 8f, Tilt: 6f, StartWait: new(0.4f, 0.9f), ManeuverTime: new(0.5f, 1f), ManeuverWait: new(0.7f, 1.4f)),
        new(Hits: 4, Points: 75, FastBolts: true, MuzzleX: [-0.5f, 0f, 0.5f],
            Bullets: 4, FireRate: 0.3f, Delay: 0f, Pause: 1.5f, StartDelay: 0.8f, StaggerMin: 0.3f, StaggerMax: 1f,
            SpeedMin: -3.5f, SpeedMax: -5f, GoToZ: 0.5f, BackToZ: 6.5f, StayTime: 14f,
            Dodge: 4f, Smoothing: 9f, Tilt: 6f, StartWait: new(0.3f, 0.8f), ManeuverTime: new(0.4f, 0.9f), ManeuverWait: new(0.6f, 1.2f)),
    ];

    /// <summary>
    /// Where enemy ships may fly: the field's width, from above the spawn line to below the clean-up volume, so that
    /// a ship that dives out of the bottom leaves the volume and is removed.
    /// </summary>
    private static Done_Boundary EnemyArea() => new(-4.8f, 4.8f, -17f, 13f);

    private Template Enemy(string name, Rgba tint, EnemySetup setup) =>
        new(name, world =>
        {
            var root = world.Object(name).Tag(Tags.Enemy).Layer(CollisionLayers.Hazard)
                .Renderer(_content.Meshes.EnemyShip, tint, new Rgba(0.25f, 0.05f, 0.02f))
                .Sphere(0.65f, trigger: true)
                .Body(mass: 2f)
                .Audio(_content.Clips.EnemyLaser, volume: 0.55f)
                .Object;

            // The guns point down the screen, just ahead of the nose.
            var spawns = new SceneObject[setup.MuzzleX.Length];
            for (int i = 0; i < spawns.Length; i++)
            {
                float x = setup.MuzzleX[i];
                spawns[i] = world.Object("ShotSpawn").Parent(root)
                    .At(x, 0f, x == 0f ? -0.85f : -0.65f)
                    .Rotated(Rotations.Heading(180f));
            }

            var builder = new ObjectBuilder(root)
                .With((setup, spawns, setup.FastBolts ? EnemyBolt : EnemyBoltSlow),
                    static (Done_WeaponController w, (EnemySetup Setup, SceneObject[] Spawns, Template Shot) s) =>
                {
                    var setup = s.Setup;
                    w.shot = s.Shot;
                    w.shotSpawns = s.Spawns;
                    w.NumOfBullets = setup.Bullets;
                    w.fireRate = setup.FireRate;
                    w.delay = setup.Delay;
                    w.Pause = setup.Pause;
                    w.StartDelay = setup.StartDelay;
                    w.ShotSpawnDelayMin = setup.StaggerMin;
                    w.ShotSpawnDelayMax = setup.StaggerMax;
                })
                .With(setup, static (Done_EvasiveManeuver e, EnemySetup setup) =>
                {
                    e.boundary = EnemyArea();
                    e.RandomSpeedMIN = setup.SpeedMin;
                    e.RandomSpeedMAX = setup.SpeedMax;
                    e.GoToZ = setup.GoToZ;
                    e.BackToZ = setup.BackToZ;
                    e.dodge = setup.Dodge;
                    e.smoothing = setup.Smoothing;
                    e.tilt = setup.Tilt;
                    e.startWait = setup.StartWait;
                    e.maneuverTime = setup.ManeuverTime;
                    e.maneuverWait = setup.ManeuverWait;
                })
                .With((setup, _effects), static (Done_DestroyByContact d, (EnemySetup Setup, EffectTemplates Effects) s) =>
                {
                    d.NumOfTrig = s.Setup.Hits;
                    d.scoreValue = s.Setup.Points;
                    d.id = 2;
                    d.explosion = s.Effects.ExplosionEnemy;
                    d.boltin = s.Effects.HitSpark;
                });
            if (setup.StayTime > 0f) builder.With(setup.StayTime, static (EnemyDeparture d, float stay) => d.stayTime = stay);
            return root;
        });

    /// <summary>
    /// Long enough for the slowest bolt to cross the whole clean-up volume; it catches the bolts of a ship that fires
    /// while already leaving the volume at the bottom, which never enter it and so never leave it.
    /// </summary>
    private const float BoltLifetime = 5f;

    /// <summary>An enemy bolt, sent along the gun's heading.</summary>
    private Template EnemyBoltTemplate(string name, float boltSpeed) =>
        new(name, world => HostileBolt.Build(world, name, _content.Meshes.EnemyBolt,
            new Rgba(1f, 0.35f, 0.3f), new Rgba(1f, 0.18f, 0.08f), boltSpeed, BoltLifetime));

    /// <summary>The boss's health bar: a world-space strip above it, in reference pixels.</summary>
    public static readonly Vector2 BossBarSize = new(260f, 20f);

    private Template Boss(string name, MeshData mesh, Rgba tint, int hits, int points, int level) =>
        new(name, world =>
        {
            var root = world.Object(name).Tag(Tags.Enemy).Layer(CollisionLayers.Hazard)
                .Renderer(mesh, tint, tint * 0.12f)
                .Sphere(2.1f, trigger: true)
                .Body(mass: 40f, kinematic: true)
                .Audio(_content.Clips.BossArrival, volume: 0.9f, playOnLoad: true)
                .With<Done_MoverTo>(mt => mt.ZPoz = 4f)
                .With<BossRotator>()
                .Object;

            // Its health bar rides just below it, clear of the HUD (a world canvas follows its object's position, not its turn).
            var bar = world.Object("BossHealthBar").Parent(root)
                .With<Canvas>(c =>
                {
                    c.WorldSpace = true;
                    c.WorldOffset = new Vector3(0f, 0f, -3.1f);
                    c.Size = BossBarSize;
                    c.SortOrder = 2;
                })
                .Object;
            var slider = world.Object("Bar").Parent(bar).FillParent()
                .Slider(hits, hits, interactable: false)
                .Object.GetComponent<Slider>()!;
            slider.Navigable = false;
            slider.FillColor = new Rgba(1f, 0.3f, 0.2f);
            slider.BackgroundColor = new Rgba(0.1f, 0.05f, 0.08f, 0.85f);

            // Its attack: four guns turning with it send out slow bursts in a spiral, with a pause between bursts
            // so the ship can find a way through; later sectors fire longer bursts.
            var guns = world.Object("BossGuns").Parent(root)
                .Audio(_content.Clips.EnemyLaser, volume: 0.5f)
                .Object;
            var spawns = new SceneObject[4];
            for (int i = 0; i < spawns.Length; i++)
            {
                float heading = 45f + 90f * i;
                float rad = heading * MathF.PI / 180f;
                spawns[i] = world.Object("ShotSpawn").Parent(guns)
                    .At(PortableMath.Sin(rad) * 2.4f, 0f, PortableMath.Cos(rad) * 2.4f)
                    .Rotated(Rotations.Heading(heading));
            }
            new ObjectBuilder(guns).With<Done_WeaponController>(w =>
            {
                w.shot = EnemyBoltSlow;
                w.shotSpawns = spawns;
                w.NumOfBullets = 3 + level;
                w.fireRate = 0.3f;
                w.Pause = 2.6f;
                w.StartDelay = 3f;
            });

            new ObjectBuilder(root).With<Done_DestroyByContact>(d =>
            {
                d.NumOfTrig = hits;
                d.scoreValue = points;
                d.id = 4;
                d.explosion = _effects.ExplosionBosses[level - 1];
                d.boltin = _effects.HitSpark;
                d.healthSlider = slider;
            });
            return root;
        });
}
