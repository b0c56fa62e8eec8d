using Stardrift.Game.Scenes.Ui;
using Stardrift.Game.Wiring;
using Stardrift.Host;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Menu;

/// <summary>The finale tells of the whole run, also when the ship was put away before it came up.</summary>
public class FinaleSceneTests
{
    /// <summary>The value shown beside a caption of the finale's card.</summary>
    private static string Row(World world, string caption)
    {
        var card = world.Objects.First(o => o.Name == "Finale" && o.ActiveInHierarchy);
        SceneObject? last = null;
        foreach (var o in world.Objects)
        {
            if (!IsUnder(o, card)) continue;
            if (last?.GetComponent<Label>()?.Text == caption && o.Name == "Value") return o.GetComponent<Label>()!.Text;
            last = o;
        }
        throw new InvalidOperationException($"no row \"{caption}\" on the finale");
    }

    private static bool IsUnder(SceneObject o, SceneObject card)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p == card) return true;
        return false;
    }

    [Theory]
    [InlineData(true)]    // the last sector's end has put the ship away
    [InlineData(false)]
    public void The_finale_shows_the_sectors_flown_and_the_time_spent_in_them(bool shipPutAway)
    {
        using var world = TestWorlds.Create();
        StardriftGame.StartRun(world, 1);
        world.Frames(60 * 5 + 30);
        for (int level = 2; level <= 4; level++)
        {
            world.Scenes.Load(level);
            world.Frames(60 * 5);
        }
        if (shipPutAway) world.FindWithTag(Tags.Player)!.SetActive(false);
        world.Scenes.Load(StardriftGame.FinaleScene);
        world.Frames(2);

        var t = PanelTexts.Variants[0];
        Assert.Equal("4", Row(world, t.FinaleCaptions[1]));
        Assert.Equal("0:20", Row(world, t.FinaleCaptions[2]));
    }
}
