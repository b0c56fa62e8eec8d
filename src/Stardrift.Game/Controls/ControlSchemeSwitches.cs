using Stardrift.Game.Player;
using Stardrift.Game.Progress;
using Stardrift.Game.Wiring;
using Stardrift.Host;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Controls;

/// <summary>The control scheme values stored under "Controls".</summary>
public static class ControlScheme
{
    public const int Touch = 0;
    public const int Joystick = 1;
    public const int DirectionPad = 2;

    /// <summary>Stores <paramref name="scheme"/> as the run's scheme and saves, unless it is stored already.</summary>
    public static void Store(SettingsStore store, int scheme)
    {
        if (store.GetInt(ProgressKeys.Controls) == scheme) return;
        store.SetInt(ProgressKeys.Controls, scheme);
        store.Save();
    }

    /// <summary>
    /// The player's choice: stored as the run's scheme and kept as the player's setting, which every later run
    /// starts with; saves when either changed.
    /// </summary>
    public static void Choose(SettingsStore store, int scheme)
    {
        bool changed = false;
        if (store.GetInt(ProgressKeys.SteeringChoice) != scheme)
        {
            store.SetInt(ProgressKeys.SteeringChoice, scheme);
            changed = true;
        }
        if (store.GetInt(ProgressKeys.Controls) != scheme)
        {
            store.SetInt(ProgressKeys.Controls, scheme);
            changed = true;
        }
        if (changed) store.Save();
    }

    /// <summary>
    /// The scheme in use: the ship's while there is one, else the player's choice, which the next run takes.
    /// </summary>
    public static int InUse(World world)
    {
        var ship = world.FindWithTag(Tags.Player)?.GetComponent<Done_PlayerController>();
        if (ship != null) return ship.ctrls;
        return world.TryGet<SettingsStore>()?.SteeringChoice() ?? Touch;
    }
}

/// <summary>The options panel's scheme buttons: only the store changes; the next level's ship reads it.</summary>
public sealed class OptionsControlSwitch : Behaviour
{
    public void TouchEnable() => ControlScheme.Choose(World.Get<SettingsStore>(), ControlScheme.Touch);

    public void JoystickEnable() => ControlScheme.Choose(World.Get<SettingsStore>(), ControlScheme.Joystick);

    public void DPadEnable() => ControlScheme.Choose(World.Get<SettingsStore>(), ControlScheme.DirectionPad);
}

/// <summary>The in-level scheme buttons: the store changes and the ship switches at once.</summary>
public sealed class ControlsSwitch : Behaviour
{
    public Done_PlayerController? playerCont;
    public SceneObject? player;

    public void TouchEnable() => Switch(ControlScheme.Touch);

    public void JoystickEnable() => Switch(ControlScheme.Joystick);

    public void DPadEnable() => Switch(ControlScheme.DirectionPad);

    public void PlayerUpdate()
    {
        player = World.FindWithTag(Tags.Player);
        playerCont = player?.GetComponent<Done_PlayerController>();
    }

    private void Switch(int scheme)
    {
        player = World.FindWithTag(Tags.Player);
        playerCont = player?.GetComponent<Done_PlayerController>();
        if (playerCont == null) PlayerUpdate();
        ControlScheme.Choose(World.Get<SettingsStore>(), scheme);
        if (playerCont != null) playerCont.ctrls = scheme;
    }
}

/// <summary>On start, makes touch steering the scheme of the ship that is there.</summary>
public sealed class EnableTouchpad : Behaviour
{
    public Done_PlayerController? playerCont;
    public SceneObject? player;

    protected override void OnStart() => EnableScheme.On(this, ControlScheme.Touch, ref player, ref playerCont);
}

/// <summary>On start, makes the joystick the scheme of the ship that is there.</summary>
public sealed class EnableJoystick : Behaviour
{
    public Done_PlayerController? playerCont;
    public SceneObject? player;

    protected override void OnStart() => EnableScheme.On(this, ControlScheme.Joystick, ref player, ref playerCont);

    protected override void FrameStep() { }
}

/// <summary>On start, stores the direction pad as the scheme; the ship picks it up in its next level.</summary>
public sealed class EnableDPad : Behaviour
{
    protected override void OnStart() => ControlScheme.Store(World.Get<SettingsStore>(), ControlScheme.DirectionPad);

    protected override void FrameStep() { }
}

internal static class EnableScheme
{
    public static void On(Behaviour b, int scheme, ref SceneObject? player, ref Done_PlayerController? playerCont)
    {
        player = b.World.FindWithTag(Tags.Player);
        playerCont = player?.GetComponent<Done_PlayerController>();
        // Without a ship there is nothing to switch.
        if (playerCont == null) return;
        ControlScheme.Store(b.World.Get<SettingsStore>(), scheme);
        playerCont.ctrls = scheme;
    }
}

/// <summary>
/// On a steering caption: shows the scheme in use (the ship's in a level, else the player's choice) whenever it
/// differs from what is shown, so a choice made anywhere shows on every copy of the caption.
/// </summary>
public sealed class SteeringCaption : Behaviour
{
    public Label? caption;

    /// <summary>The caption of each scheme, by scheme number.</summary>
    public string[] texts = [];

    private int _shown = -1;

    protected override void OnEnable() => Refresh();

    protected override void FrameStep() => Refresh();

    public void Refresh()
    {
        int scheme = ControlScheme.InUse(World);
        if (scheme == _shown || caption == null || (uint)scheme >= (uint)texts.Length) return;
        caption.Text = texts[scheme];
        _shown = scheme;
    }
}

/// <summary>A touch area that is held by the first finger that presses it; a second finger is ignored.</summary>
public sealed class SimpleTouchAreaButton : Behaviour
{
    public bool touched;
    public int pointerID;
    public bool canFire;

    protected override void OnLoad() => touched = false;

    protected override void OnPointerDown(PointerEvent e)
    {
        if (touched) return;
        touched = true;
        canFire = true;
        pointerID = e.PointerId;
    }

    protected override void OnPointerUp(PointerEvent e)
    {
        if (e.PointerId != pointerID) return;
        touched = false;
        canFire = false;
    }

    public bool CanFire() => canFire;
}
