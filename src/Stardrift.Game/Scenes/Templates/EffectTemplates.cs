using System.Numerics;
using Stardrift.Game.Flow;
using Stardrift.Game.Gameplay;
using Stardrift.Host;
using Stardrift.Host.Audio;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Scenes.Templates;

/// <summary>
/// Explosions and hit sparks: a swelling flash, a spray of fragments and a sound. The explosions of asteroids and
/// bosses carry the debris: each counts what was destroyed by size, small and medium rocks may drop a gem or a
/// pick-up by the difficulty's chance, a big rock breaks into three small asteroids, and a boss leaves a pick-up.
/// </summary>
public sealed class EffectTemplates
{
    /// <summary>How many small asteroids a big one breaks into.</summary>
    public const int BigAsteroidPieces = 3;

    /// <summary>Half-width of the square around a big asteroid's explosion in which its pieces appear.</summary>
    public const float BigAsteroidScatter = 1f;

    private readonly GameContent _content;
    private Template[]? _debrisDrops;
    private Template[]? _bossDrops;
    private Template[]? _pieces;

    public EffectTemplates(GameContent content)
    {
        _content = content;
        var clips = content.Clips;
        ExplosionAsteroid = Explosion("Explosion_Asteroid", new Rgba(1f, 0.62f, 0.25f), 1.6f, 8, 4f, clips.ExplosionSmall,
            debris: AsteroidDebris(Litle_Asteroid_Explosion.SmallAsteroid));
        ExplosionMidAsteroid = Explosion("Explosion_MidAsteroid", new Rgba(1f, 0.6f, 0.22f), 2.2f, 10, 4.5f, clips.ExplosionMid,
            debris: AsteroidDebris(Litle_Asteroid_Explosion.MidAsteroid));
        ExplosionBigAsteroid = Explosion("Explosion_BigAsteroid", new Rgba(1f, 0.55f, 0.2f), 3f, 14, 5f, clips.ExplosionBig,
            debris: BigAsteroidDebris);
        ExplosionEnemy = Explosion("Explosion_Enemy", new Rgba(1f, 0.35f, 0.2f), 2.2f, 10, 5f, clips.ExplosionEnemy);
        ExplosionBosses = new Template[4];
        for (int i = 0; i < ExplosionBosses.Length; i++)
        {
            int level = i + 1;
            ExplosionBosses[i] = Explosion("Explosion_Boss", new Rgba(1f, 0.8f, 0.4f), 9f, 40, 8f, clips.BossExplosion,
                duration: 0.9f, debris: root => BossDebris(root, level), sparks: 24);
        }
        ExplosionPlayer = Explosion("Explosion_Player", new Rgba(0.5f, 0.8f, 1f), 3.5f, 16, 6f, clips.ExplosionPlayer);
        HitSpark = Explosion("HitSpark", new Rgba(1f, 0.9f, 0.6f), 0.7f, 0, 0f, clips.Hit, duration: 0.18f);
    }

    /// <summary>A small asteroid's explosion: counts a small asteroid and may drop a gem or pick-up.</summary>
    public Template ExplosionAsteroid { get; }

    /// <summary>A medium asteroid's explosion: counts a medium asteroid and may drop a gem or pick-up.</summary>
    public Template ExplosionMidAsteroid { get; }

    /// <summary>A big asteroid's explosion: breaks into small asteroids and counts a big asteroid.</summary>
    public Template ExplosionBigAsteroid { get; }
    public Template ExplosionEnemy { get; }
    /// <summary>The explosion of each level's boss (index 0 is level 1): it leaves a pick-up, counts the boss and
    /// brings the level's level-complete trigger to life.</summary>
    public Template[] ExplosionBosses { get; }
    public Template ExplosionPlayer { get; }
    public Template HitSpark { get; }

    /// <summary>What small and medium debris may drop: gems twice as often as each pick-up.</summary>
    private Template[] DebrisDrops(World world)
    {
        if (_debrisDrops != null) return _debrisDrops;
        var t = world.Get<GameTemplates>();
        return _debrisDrops = [t.Gems.Gem, t.Gems.Gem, t.PickUps.PowerUp, t.PickUps.Shield, t.PickUps.Health];
    }

    /// <summary>What a boss leaves: a weapon, or shield energy, or health.</summary>
    private Template[] BossDrops(World world)
    {
        if (_bossDrops != null) return _bossDrops;
        var p = world.Get<GameTemplates>().PickUps;
        return _bossDrops = [p.DoubleGun, p.Trident, p.Shield, p.Health];
    }

    private Template[] Pieces(World world)
    {
        if (_pieces != null) return _pieces;
        var small = world.Get<GameTemplates>().Hazards.AsteroidSmall;
        var pieces = new Template[BigAsteroidPieces];
        Array.Fill(pieces, small);
        return _pieces = pieces;
    }

    // The drop lists are taken from the world's templates when the first explosion is built: the pick-ups and the
    // asteroids are made after the effects they use.
    private Action<ObjectBuilder> AsteroidDebris(int id) => root =>
        root.With((this, id), static (Litle_Asteroid_Explosion d, (EffectTemplates Effects, int Id) s) =>
        {
            d.ID = s.Id;
            d.PickUps = s.Effects.DebrisDrops(d.World);
        });

    private void BigAsteroidDebris(ObjectBuilder root) =>
        root.With(this, static (Big_Asteroid_Explosion b, EffectTemplates effects) =>
            {
                b.LitleAsteroids = effects.Pieces(b.World);
                b.diff = BigAsteroidScatter;
            })
            .With<Litle_Asteroid_Explosion>(static d => d.ID = Litle_Asteroid_Explosion.BigAsteroid);

    private void BossDebris(ObjectBuilder root, int level)
    {
        root.With<BossExplosion>(b => b.PickUps = BossDrops(root.Object.World))
            .With<BossDeath>()
            .With<Litle_Asteroid_Explosion>(d => d.ID = Litle_Asteroid_Explosion.Boss);
        root.Object.World.Object("LevelComplete").Parent(root.Object)
            .With<LevelComplite>(t => t.Level = level);
    }

    private Template Explosion(string name, Rgba color, float size, int fragments, float fragmentSpeed, AudioClip sound,
        float duration = 0.55f, Action<ObjectBuilder>? debris = null, int sparks = 0)
    {
        var meshes = _content.Meshes;
        // The parts' names and their flashes' settings are made once, so that an explosion allocates only its objects.
        string flashName = name + "_Flash", coreName = name + "_Core", fragmentName = name + "_Fragment", sparkName = name + "_Spark";
        var flash = (duration, size * 0.12f, size * 0.6f);
        var core = (duration * 0.45f, size * 0.08f, size * 0.3f);
        return new Template(name, world =>
        {
            var root = world.Object(name)
                .Audio(sound, volume: 1f, playOnLoad: true)
                .With<Done_DestroyByTime>(static d => d.lifetime = 2.5f);
            debris?.Invoke(root);
            // A fireball in the explosion's colour, and a short white-hot core inside it.
            world.Object(flashName)
                .Parent(root)
                .GlowRenderer(meshes.Fireball, color * 1.1f)
                .With(flash, SetFlash);
            world.Object(coreName)
                .Parent(root)
                .GlowRenderer(meshes.Fireball, new Rgba(1f, 0.92f, 0.7f))
                .With(core, SetFlash);
            for (int i = 0; i < fragments; i++)
            {
                var dir = world.Random.InsideUnitCircle;
                if (dir == Vector2.Zero) dir = Vector2.UnitX;
                dir = Vector2.Normalize(dir) * world.Random.Range(0.4f, 1f) * fragmentSpeed;
                world.Object(fragmentName)
                    .Parent(root)
                    .Scale(world.Random.Range(0.5f, 1.2f))
                    .Renderer(meshes.Fragment, new Rgba(0.55f, 0.5f, 0.45f), color * 0.6f)
                    .Body(mass: 0.1f, kinematic: true)
                    .With(dir, static (FragmentMotion m, Vector2 dir) =>
                    {
                        var random = m.World.Random;
                        m.velocity = new Vector3(dir.X, 0, dir.Y);
                        m.spin = random.InsideUnitSphere * 8f;
                        m.lifetime = random.Range(0.5f, 1.1f);
                    });
            }
            // Sparks: small white-hot bits that fly out fast and burn out early.
            for (int i = 0; i < sparks; i++)
            {
                var dir = world.Random.InsideUnitCircle;
                if (dir == Vector2.Zero) dir = new Vector2(0f, 1f);
                dir = Vector2.Normalize(dir) * world.Random.Range(0.7f, 1f) * fragmentSpeed * 2f;
                world.Object(sparkName)
                    .Parent(root)
                    .Scale(world.Random.Range(0.25f, 0.45f))
                    .GlowRenderer(meshes.Fragment, new Rgba(1f, 0.9f, 0.55f))
                    .Body(mass: 0.05f, kinematic: true)
                    .With(dir, static (FragmentMotion m, Vector2 dir) =>
                    {
                        var random = m.World.Random;
                        m.velocity = new Vector3(dir.X, 0, dir.Y);
                        m.spin = random.InsideUnitSphere * 14f;
                        m.lifetime = random.Range(0.3f, 0.7f);
                    });
            }
            return root;
        });
    }

    private static readonly Action<ExplosionFlash, (float Duration, float StartScale, float EndScale)> SetFlash = static (f, s) =>
    {
        f.duration = s.Duration;
        f.startScale = s.StartScale;
        f.endScale = s.EndScale;
    };
}
