using Stardrift.Game.Menu;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Host;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Scenes;

/// <summary>Scene 5, after the last sector: a closing card over the stars; the button or the back key lead home.</summary>
public static class FinaleScene
{
    public static void Build(World world)
    {
        PlayField.UseCamera(world);
        var canvas = world.Object("FinaleCanvas").With<Canvas>(c => c.SortOrder = 20).Object;
        var card = PanelKit.Begin(world, canvas, "Finale", 0f).Title("THE END").Gap()
            .Text("Thanks for flying, pilot.\nThe sector owes you one.", lines: 2).Gap(30f);
        card.Button("MAIN MENU", () => world.FindWithTag("UI")?.SendMessage("BackToMenuButtonClicked"));
        card.Panel.SetActive(true);
        world.Object("MainMenu").With<MainMenu>();
    }
}
