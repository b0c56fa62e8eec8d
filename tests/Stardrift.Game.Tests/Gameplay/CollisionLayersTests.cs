/*
 * Walks through the game's templates and checks that tagged hazards with a collider sit on the
 * hazard layer, and that this layer ignores itself but still meets the default one. AllTemplates
 * finds the templates by reflection, and Tree flattens each instance so that child objects are
 * checked too.
 */
using System.Reflection;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Scenes;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Tests.Gameplay;

public class CollisionLayersTests
{
    /// <summary>Every template the game's template groups offer, one or many per property.</summary>
    private static IEnumerable<Template> AllTemplates(GameTemplates templates)
    {
        // Reflection picks up a new template or list as soon as it is a public property of a
        // group; values of other types are skipped.
        foreach (var group in typeof(GameTemplates).GetProperties().Select(p => p.GetValue(templates)!))
            foreach (var property in group.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                switch (property.GetValue(group))
                {
                    case Template t: yield return t; break;
                    case IEnumerable<Template> many:
                        foreach (var t in many) yield return t;
                        break;
                }
            }
    }

    private static IEnumerable<SceneObject> Tree(SceneObject root) => new[] { root }.Concat(root.Children.SelectMany(Tree));

    [Fact]
    public void Every_hazard_is_on_the_hazard_layer_and_hazards_never_meet_each_other()
    {
        using var world = TestWorlds.Create();
        StardriftGame.StartRun(world, 1);
        int hazards = 0;
        foreach (var template in AllTemplates(world.Get<GameTemplates>()))
        {
            var root = world.Instantiate(template);
            foreach (var obj in Tree(root).Where(o => o.CompareTag("Enemy") && o.GetComponent<Collider>() != null))
            {
                Assert.True(obj.Layer == CollisionLayers.Hazard, $"{template.Name}: '{obj.Name}' is a hazard off the hazard layer");
                hazards++;
            }
            // Each instance is destroyed before the next is made, so the templates do not pile up
            // in the world.
            world.Destroy(root);
        }
        // Guards against an empty pass: if the walk or the filter matched nothing, the loop would
        // assert nothing.
        Assert.True(hazards >= 8, "rocks, ships, bosses, bolts and bursts were all looked at");
        Assert.False(world.Physics.LayersMeet(CollisionLayers.Hazard, CollisionLayers.Hazard));
        Assert.True(world.Physics.LayersMeet(CollisionLayers.Hazard, CollisionLayers.Default));
    }
}
