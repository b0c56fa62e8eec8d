using Stardrift.Game.Menu;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Scenes.Ui;

/// <summary>
/// On a UI object made for a run that starts straight in a level: once the pause controller has put up the menu or
/// the intro, takes them down again as the start button would, and starts the level music.
/// </summary>
public sealed class MenuLeftAtStart : Behaviour
{
    protected override void OnStart()
    {
        var panels = GetComponent<ShowPanels>();
        if (panels != null)
        {
            panels.HideMenu();
            foreach (var intro in panels.Intros) intro.SetActive(false);
        }
        var start = GetComponent<StartOptions>();
        if (start != null) start.inMainMenu = false;
        GetComponent<PlayMusic>()?.PlaySelectedMusic(1);
        Enabled = false;
    }
}
