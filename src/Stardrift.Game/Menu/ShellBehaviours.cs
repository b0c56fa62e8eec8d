using Stardrift.Game.Wiring;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Menu;

/// <summary>Keeps its object (with its children) through scene loads.</summary>
public sealed class DontDestroy : Behaviour
{
    protected override void OnStart() => Object.Persistent = true;
}

/// <summary>Removes every other UI object when its scene starts.</summary>
public sealed class Startt : Behaviour
{
    public List<SceneObject> uis = new();

    protected override void OnStart()
    {
        World.FindAllWithTag(Tags.Ui, uis);
        foreach (var ui in uis)
        {
            World.Log.Write(ui.Name);
            if (ui != Object) World.Destroy(ui);
        }
    }
}

/// <summary>Hides the intro panel of the UI object when its scene starts.</summary>
public sealed class MenuActive : Behaviour
{
    public SceneObject? UIObject;
    public ShowPanels? showPanels;

    protected override void OnStart()
    {
        UIObject = World.FindWithTag(Tags.Ui);
        showPanels = UIObject?.GetComponent<ShowPanels>();
        showPanels?.HideIntroPanel();
    }
}

/// <summary>The back key ("Cancel") leaves for the main menu.</summary>
public sealed class MainMenu : Behaviour
{
    protected override void FrameStep()
    {
        if (!World.Input.GetButtonDown(Host.Input.InputState.Cancel)) return;
        World.FindWithTag(Tags.Ui)?.SendMessage("BackToMenuButtonClicked");
    }
}

/// <summary>Makes sure every scene has a UI event system, so that its buttons answer.</summary>
public sealed class EventSystemChecker : Behaviour
{
    protected override void OnSceneLoaded(int buildIndex)
    {
        if (UiSystem.For(World).HasEventSystem) return;
        World.Object(ObjectNames.EventSystem).With<EventSystem>();
    }
}

/// <summary>Zooms the in-level canvas out when its scene starts.</summary>
#pragma warning disable CS8981 // the scenes know this behaviour by its lower-case name
public sealed class canvaser : Behaviour
#pragma warning restore CS8981
{
    public SceneObject? canvas;
    public CanvasScallerChanger? changer;

    protected override void OnStart()
    {
        canvas = World.FindWithTag(Tags.Canvas);
        changer = canvas?.GetComponent<CanvasScallerChanger>();
        changer?.CanvasOff();
    }
}

/// <summary>The menu's privacy and quit buttons.</summary>
public sealed class QuitApplication : Behaviour
{
    /// <summary>The privacy notice inside the game.</summary>
    public SceneObject? privacyPanel;

    /// <summary>Puts the privacy notice up in place of the menu.</summary>
    public void Privacy()
    {
        if (privacyPanel == null) return;
        GetComponent<ShowPanels>()?.HideMenu();
        privacyPanel.SetActive(true);
    }

    public void Quit() => World.Platform.Quit();
}
