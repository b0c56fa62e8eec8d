using System.Numerics;
using Stardrift.Game.Gameplay;
using Stardrift.Host;
using Stardrift.Host.Audio;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Scenes.Templates;

/// <summary>Explosions and hit sparks: a swelling flash, a spray of fragments and a sound.</summary>
public sealed class EffectTemplates
{
    private readonly GameContent _content;

    public EffectTemplates(GameContent content)
    {
        _content = content;
        var clips = content.Clips;
        ExplosionAsteroid = Explosion("Explosion_Asteroid", new Rgba(1f, 0.62f, 0.25f), 1.6f, 8, 4f, clips.ExplosionSmall);
        ExplosionBigAsteroid = Explosion("Explosion_BigAsteroid", new Rgba(1f, 0.55f, 0.2f), 3f, 14, 5f, clips.ExplosionBig);
        ExplosionEnemy = Explosion("Explosion_Enemy", new Rgba(1f, 0.35f, 0.2f), 2.2f, 10, 5f, clips.ExplosionEnemy);
        ExplosionBoss = Explosion("Explosion_Boss", new Rgba(1f, 0.8f, 0.4f), 7f, 24, 7f, clips.BossExplosion);
        ExplosionPlayer = Explosion("Explosion_Player", new Rgba(0.5f, 0.8f, 1f), 3.5f, 16, 6f, clips.ExplosionBig);
        HitSpark = Explosion("HitSpark", new Rgba(1f, 0.9f, 0.6f), 0.7f, 0, 0f, clips.Hit, duration: 0.18f);
    }

    public Template ExplosionAsteroid { get; }
    public Template ExplosionBigAsteroid { get; }
    public Template ExplosionEnemy { get; }
    public Template ExplosionBoss { get; }
    public Template ExplosionPlayer { get; }
    public Template HitSpark { get; }

    private Template Explosion(string name, Rgba color, float size, int fragments, float fragmentSpeed, AudioClip sound, float duration = 0.55f)
    {
        var meshes = _content.Meshes;
        return new Template(name, world =>
        {
            var root = world.Object(name)
                .Audio(sound, volume: 0.8f, playOnLoad: true)
                .With<Done_DestroyByTime>(d => d.lifetime = 2.5f);
            world.Object(name + "_Flash")
                .Parent(root)
                .Renderer(meshes.ShieldBubble, color.WithAlpha(0.85f), color)
                .With<ExplosionFlash>(f => { f.duration = duration; f.startScale = size * 0.1f; f.endScale = size * 0.5f; });
            for (int i = 0; i < fragments; i++)
            {
                var dir = world.Random.InsideUnitCircle;
                if (dir == Vector2.Zero) dir = Vector2.UnitX;
                dir = Vector2.Normalize(dir) * world.Random.Range(0.4f, 1f) * fragmentSpeed;
                world.Object(name + "_Fragment")
                    .Parent(root)
                    .Scale(world.Random.Range(0.5f, 1.2f))
                    .Renderer(meshes.Fragment, new Rgba(0.55f, 0.5f, 0.45f), color * 0.6f)
                    .Body(mass: 0.1f, kinematic: true)
                    .With<FragmentMotion>(m => { m.velocity = new Vector3(dir.X, 0, dir.Y); m.spin = world.Random.InsideUnitSphere * 8f; m.lifetime = world.Random.Range(0.5f, 1.1f); });
            }
            return root;
        });
    }
}
