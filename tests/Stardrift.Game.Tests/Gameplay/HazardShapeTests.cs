/*
 * Checks the accessibility outline that hostile bolts, gems and pick-ups get from a stored
 * setting. For each kind the test builds one world with the option off and one with it on,
 * instantiates the template tilted, lets two frames pass and looks for a child named Outline.
 */
using System.Numerics;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes;
using Stardrift.Host;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Tests.Gameplay;

/// <summary>With hazard shapes on, hostile bolts, gems and pick-ups each carry their own outline, lying flat.</summary>
public class HazardShapeTests
{
    public static TheoryData<string, string> Things => new()
    {
        { "EnemyBolt", "OutlineTriangle" },
        { "BurstShard", "OutlineTriangle" },
        { "Gem", "OutlineDiamond" },
        { "Shield", "OutlineSquare" },
        { "PowerUp", "OutlineSquare" },
    };

    /// <summary>
    /// The theory data holds names because the templates come out of a world that exists only
    /// inside the test. PowerUp is the fallback arm of the switch.
    /// </summary>
    private static Template TemplateOf(World world, string name)
    {
        var t = world.Get<GameTemplates>();
        return name switch
        {
            "EnemyBolt" => t.Hazards.EnemyBolt,
            "BurstShard" => t.Gems.BurstShard,
            "Gem" => t.Gems.Gem,
            "Shield" => t.PickUps.Shield,
            _ => t.PickUps.PowerUp,
        };
    }

    [Theory]
    [MemberData(nameof(Things))]
    public void Each_kind_gets_its_own_flat_outline_only_with_the_option_on(string thing, string mesh)
    {
        foreach (bool on in new[] { false, true })
        {
            using var world = TestWorlds.Create();
            // Written before the object is instantiated, so the object starts its life with the
            // setting already in place.
            world.Storage.SetInt(AccessSettings.HazardShapes, on ? 1 : 0);
            var obj = world.Instantiate(TemplateOf(world, thing), Vector3.Zero, Quaternion.CreateFromYawPitchRoll(0.7f, 0.4f, 0.2f));
            world.Step(1f / 60f);
            world.Step(1f / 60f);
            var outline = obj.FindChild("Outline");
            if (!on)
            {
                Assert.Null(outline);
                continue;
            }
            Assert.NotNull(outline);
            Assert.Equal(mesh, outline.GetComponent<MeshRenderer>()!.Mesh!.Name);
            // A turn about the vertical leaves Y at 1, while any tilt lowers it: a pitch of 0.4
            // alone would give cos 0.4, about 0.92.
            var up = Vector3.Transform(new Vector3(0f, 1f, 0f), outline.Rotation);
            Assert.Equal(1f, up.Y, 4); // flat on the field whatever the object's turn
        }
    }
}
