using Stardrift.Host.Scenes;

namespace Stardrift.Game.Menu;

/// <summary>The menu's start logic on the persistent UI object.</summary>
public sealed class StartOptions : Behaviour
{
    public int sceneToStart = 1;
    public bool changeScenes;
    public bool changeMusicOnStart;
    public bool inMainMenu = true;
    public float fastFadeIn = 0.01f;
    public ShowPanels? showPanels;
}
