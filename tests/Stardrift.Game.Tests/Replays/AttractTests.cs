using Stardrift.Game.Menu;
using Stardrift.Game.Progress;

namespace Stardrift.Game.Tests.Replays;

public class AttractTests
{
    [Fact]
    public void The_main_menu_counts_as_the_place_for_the_demo_and_a_level_does_not()
    {
        using var world = TestWorlds.Create(3);
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        StardriftGame.StartAtTitle(world);
        world.Frames(120);
        var ui = world.FindWithTag("UI")!;
        var panels = ui.GetComponent<ShowPanels>()!;
        string state = $"in main menu {ui.GetComponent<StartOptions>()!.inMainMenu}, panels " +
            string.Join(", ", panels.menuPanels.Select(p => $"{p.Name} {p.ActiveInHierarchy}"));

        Assert.True(StardriftGame.AtMainMenu(world), state);

        StardriftGame.StartRun(world, 1);
        world.Frames(5);
        Assert.False(StardriftGame.AtMainMenu(world));
    }
}
