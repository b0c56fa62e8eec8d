using Stardrift.Game.Gameplay;
using Stardrift.Game.Player;
using Stardrift.Game.Wiring;
using Stardrift.Host;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Scenes.Templates;

/// <summary>
/// Gems, the currency of the shop, and the burst objects that feed the gem combos. A gem glows cyan-green, turns and
/// drifts slowly down the field until the ship flies through it. A burst object drifts down as well; a bolt bursts it
/// into a ring of shards that fly out in every direction but straight down at the ship.
/// </summary>
public sealed class GemTemplates
{
    public const float GemDriftSpeed = -2f;
    public const float BurstDriftSpeed = -2.2f;
    public const float ShardSpeed = 6f;
    public const float ShardLifetime = 4f;

    /// <summary>A burst scatters 1 to <see cref="BurstSpawnMax"/> − 1 shards.</summary>
    public const int BurstSpawnMax = 7;

    private readonly GameContent _content;

    public GemTemplates(GameContent content)
    {
        _content = content;
        Gem = new Template("Gem", BuildGem);
        BurstShard = new Template("Burst_Shard", BuildShard);
        BurstObject = new Template("Burst_Object", BuildBurst);
    }

    /// <summary>Tag "GEM": one gem for the ship that flies through it.</summary>
    public Template Gem { get; }

    /// <summary>A shootable burst object for the hazard lists of the levels.</summary>
    public Template BurstObject { get; }

    /// <summary>A shard of a burst: a hazard (tag "Enemy") that one touch uses up.</summary>
    public Template BurstShard { get; }

    private SceneObject BuildGem(World world) =>
        world.Object("Gem").Tag(Tags.Gem)
            .Renderer(_content.Meshes.Gem, new Rgba(0.55f, 1f, 0.9f), new Rgba(0.1f, 0.75f, 0.6f))
            .Scale(1.3f)
            .Sphere(0.45f, trigger: true)
            .Body(mass: 0.1f, kinematic: true)
            .With<Done_Mover>(m => m.speed = GemDriftSpeed)
            .With<Done_Rotator_PickUps>()
            .With<HazardShape>(h => { h.kind = HazardKind.Gem; h.radius = 0.45f; });

    private SceneObject BuildShard(World world) =>
        HostileBolt.Build(world, "Burst_Shard", _content.Meshes.EnemyBolt, new Rgba(1f, 0.55f, 1f), new Rgba(0.85f, 0.25f, 1f), ShardSpeed, ShardLifetime);

    private SceneObject BuildBurst(World world)
    {
        var root = world.Object("Burst_Object").Tag(Tags.Enemy).Layer(CollisionLayers.Hazard)
            .Renderer(_content.Meshes.BurstObject, Rgba.White, new Rgba(0.35f, 0.1f, 0.45f))
            .Sphere(0.6f)
            .Body(mass: 1f, kinematic: true)
            .With<Done_Mover>(m => m.speed = BurstDriftSpeed)
            .With<Done_RandomRotator>(r => r.tumble = 1.2f)
            .Object;
        var spawns = new SceneObject[BurstSpawnMax - 1];
        for (int i = 0; i < spawns.Length; i++) spawns[i] = world.Object("ShotSpawn").Parent(root);
        new ObjectBuilder(root).With<Boom>(b =>
        {
            b.shot = BurstShard;
            b.SpawnMax = BurstSpawnMax;
            b.shotSpawns = spawns;
            b.AngleStart = world.Random.Range(0f, 360f);
        });
        return root;
    }
}
