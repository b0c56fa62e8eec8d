using Stardrift.Host.Input;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.AsteroidField;

/// <summary>
/// The rock field's own pause: the back key (or the window going into the background) stops the field and shows its
/// panel, which offers only what applies here, going on or going back to the main menu. It works the same whether
/// the field was opened from the menu or straight from the command line.
/// </summary>
public sealed class FieldPause : Behaviour
{
    public SceneObject? panel;

    public bool isPaused;

    protected override void FrameStep()
    {
        if (!World.Input.GetButtonDown(InputState.Cancel)) return;
        if (isPaused) UnPause();
        else DoPause();
    }

    public void DoPause()
    {
        isPaused = true;
        Clock.TimeScale = 0f;
        panel?.SetActive(true);
    }

    public void UnPause()
    {
        isPaused = false;
        Clock.TimeScale = 1f;
        panel?.SetActive(false);
    }

    /// <summary>Leaves the field for the title scene and its main menu.</summary>
    public void BackToMenu()
    {
        UnPause();
        World.Scenes.Load(StardriftGame.TitleScene);
    }

    /// <summary>The field's pause where the rock field is the scene in play, or null.</summary>
    public static FieldPause? Of(Host.World world) => world.Find(ObjectName)?.GetComponent<FieldPause>();

    public const string ObjectName = "FieldPause";
}
