using Stardrift.Game.Gameplay;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Scenes.Templates;

/// <summary>The hazards that come down the field: asteroids of three sizes, enemy ships and the four bosses.</summary>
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
        AsteroidMedium = Asteroid("Asteroid_Medium", m.RockMedium, radius: 0.95f, hits: 3, points: 25, speedMin: -2.5f, speedMax: -4f, effects.ExplosionAsteroid);
        AsteroidBig = Asteroid("Asteroid_Big", m.RockBig, radius: 1.7f, hits: 6, points: 50, speedMin: -1.5f, speedMax: -2.6f, effects.ExplosionBigAsteroid);
        EnemyShip = Enemy("Enemy_Ship", new Rgba(1f, 0.55f, 0.5f));
        Bosses =
        [
            Boss("Boss_1", m.Boss1, new Rgba(0.9f, 0.5f, 0.45f), hits: 40, points: 1000),
            Boss("Boss_2", m.Boss2, new Rgba(0.55f, 0.85f, 0.6f), hits: 55, points: 1500),
            Boss("Boss_3", m.Boss3, new Rgba(0.65f, 0.6f, 1f), hits: 70, points: 2000),
            Boss("Boss_4", m.Boss4, new Rgba(1f, 0.8f, 0.4f), hits: 90, points: 3000),
        ];
    }

    public Template AsteroidSmall { get; }
    public Template AsteroidMedium { get; }
    public Template AsteroidBig { get; }
    public Template EnemyShip { get; }
    public Template[] Bosses { get; }

    private Template Asteroid(string name, IReadOnlyList<MeshData> variants, float radius, int hits, int points,
        float speedMin, float speedMax, Template explosion) =>
        new(name, world =>
        {
            var mesh = variants[world.Random.Range(0, variants.Count)];
            return world.Object(name).Tag("Enemy")
                .Renderer(mesh, Rgba.White)
                .Sphere(radius, trigger: true)
                .Body(mass: radius * radius * 4f)
                .With<Done_Mover>(mv => { mv.RandomSpeedMIN = speedMin; mv.RandomSpeedMAX = speedMax; })
                .With<Done_RandomRotator>(r => { r.RndTumbleMin = 0.6f; r.RndTumbleMax = 2.2f / MathF.Sqrt(radius); })
                .With<Done_DestroyByContact>(d =>
                {
                    d.NumOfTrig = hits;
                    d.scoreValue = points;
                    d.id = 1;
                    d.explosion = explosion;
                    d.boltin = hits > 1 ? _effects.HitSpark : null;
                });
        });

    private Template Enemy(string name, Rgba tint) =>
        new(name, world => world.Object(name).Tag("Enemy")
            .Renderer(_content.Meshes.EnemyShip, tint, new Rgba(0.25f, 0.05f, 0.02f))
            .Sphere(0.65f, trigger: true)
            .Body(mass: 2f)
            .With<Done_Mover>(mv => mv.speed = -3.2f)
            .With<Done_DestroyByContact>(d =>
            {
                d.NumOfTrig = 2;
                d.scoreValue = 40;
                d.id = 2;
                d.explosion = _effects.ExplosionEnemy;
                d.boltin = _effects.HitSpark;
            }));

    private Template Boss(string name, MeshData mesh, Rgba tint, int hits, int points) =>
        new(name, world => world.Object(name).Tag("Enemy")
            .Renderer(mesh, tint, tint * 0.12f)
            .Sphere(2.1f, trigger: true)
            .Body(mass: 40f, kinematic: true)
            .Audio(_content.Clips.BossArrival, volume: 0.9f, playOnLoad: true)
            .With<Done_MoverTo>(mt => mt.ZPoz = 5.5f)
            .With<Done_DestroyByContact>(d =>
            {
                d.NumOfTrig = hits;
                d.scoreValue = points;
                d.id = 4;
                d.explosion = _effects.ExplosionBoss;
                d.boltin = _effects.HitSpark;
            }));
}
