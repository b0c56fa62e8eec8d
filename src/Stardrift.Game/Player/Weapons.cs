using Stardrift.Game.Gameplay;
using Stardrift.Game.Progress;
using Stardrift.Game.Wiring;
using Stardrift.Host.Input;
using Stardrift.Host.Scenes;
using Stardrift.Host.Time;

namespace Stardrift.Game.Player;

/// <summary>
/// The ship's weapon switcher: selects one of the guns, cycles through the owned ones on the switch button,
/// and applies fire-rate upgrades, spilling them over to the next gun once the selected one is at its fastest.
/// </summary>
public sealed class Weapons : Behaviour
{
    /// <summary>The weapon objects: 0 single gun, 1 double gun, 2 trident.</summary>
    public SceneObject[] weapons = [];

    public int currentWeapon;

    /// <summary>Weapons owned: indices 0 to nrWeapons - 1.</summary>
    public int nrWeapons;

    public Shooting? playerShoot;

    /// <summary>1 while a fire-rate upgrade waits for the next frame step.</summary>
    public int fireAdd;

    public Done_PlayerController? weapSlider;
    public Done_GameController? gameController;

    /// <summary>The fastest fire interval.</summary>
    public const float FastestInterval = 0.2f;

    /// <summary>How much one upgrade shortens the interval.</summary>
    public const float UpgradeStep = 0.1f;

    protected override void OnStart()
    {
        GameControllerUpdate();
        int owned = World.TryGet<SettingsStore>()?.GetInt(ProgressKeys.nrWeapons) ?? 1;
        nrWeapons = owned <= 1 ? 1 : owned;
        weapSlider = GetComponent<Done_PlayerController>();
        StartSequence(SW());
    }

    /// <summary>The first selection, two seconds after the ship starts.</summary>
    public IEnumerator<Wait> SW()
    {
        yield return Wait.Seconds(2f);
        Select(currentWeapon);
    }

    protected override void FrameStep()
    {
        if (!HasGameController()) GameControllerUpdate();
        if (fireAdd > 0 && playerShoot != null) ApplyUpgrade();
        if (World.Input.GetButtonDown(InputState.WeaponSwitch)) Switcher();
    }

    /// <summary>The switch button's handler: the next owned weapon, after the last the first.</summary>
    public void Switcher()
    {
        currentWeapon = currentWeapon + 1 < nrWeapons ? currentWeapon + 1 : 0;
        Select(currentWeapon);
    }

    /// <summary>Lets weapon <paramref name="index"/> fire at its stored interval and silences the other owned ones.</summary>
    public void SwitchWeapon(int index)
    {
        if (!HasGameController()) GameControllerUpdate();
        for (int k = 0; k < nrWeapons && k < weapons.Length; k++)
        {
            var s = weapons[k]?.GetComponent<Shooting>();
            if (s == null) continue;
            if (k == index)
            {
                s.Enabled = 1;
                if (HasGameController())
                {
                    var g = gameController!;
                    if (index == 0) s.fireRate = g.SingleGunInt;
                    else if (index == 1) s.fireRate = g.DoubleGunInt;
                    else if (index == 2) s.fireRate = g.TrezubecInt;
                }
            }
            else
            {
                s.Enabled = 0;
            }
        }
    }

    public void GameControllerUpdate()
    {
        if (string.Equals(World.Scenes.ActiveSceneName, "Title", StringComparison.OrdinalIgnoreCase)) return;
        var found = World.FindWithTag(Tags.GameController);
        if (found != null) gameController = found.GetComponent<Done_GameController>();
        if (!HasGameController()) World.Log.Write(GameLookup.NoGameController);
    }

    private void Select(int index)
    {
        SwitchWeapon(index);
        if ((uint)index >= (uint)weapons.Length) return;
        playerShoot = weapons[index]?.GetComponent<Shooting>();
        if (playerShoot == null || weapSlider == null) return;
        weapSlider.curWeapRate = playerShoot.fireRate;
        weapSlider.UpdateWeapon();
    }

    /// <summary>One upgrade of the selected weapon, or of the next weapon's stored interval when the selected one is at 0.2.</summary>
    private void ApplyUpgrade()
    {
        var shoot = playerShoot!;
        bool stored = HasGameController();
        var g = gameController;
        if (shoot.fireRate <= FastestInterval && stored)
        {
            if (currentWeapon == 0) g!.DoubleGunInt = LowerInterval(g.DoubleGunInt);
            if (currentWeapon == 1) g!.TrezubecInt = LowerInterval(g.TrezubecInt);
        }
        if (shoot.fireRate >= 0.25f) shoot.fireRate = LowerInterval(shoot.fireRate);
        fireAdd = 0;

        var selected = (uint)currentWeapon < (uint)weapons.Length ? weapons[currentWeapon]?.GetComponent<Shooting>() ?? shoot : shoot;
        playerShoot = selected;
        if (weapSlider != null)
        {
            weapSlider.curWeapRate = selected.fireRate;
            weapSlider.UpdateWeapon();
        }
        if (!stored) return;
        if (currentWeapon == 0) g!.SingleGunInt = selected.fireRate;
        else if (currentWeapon == 1) g!.DoubleGunInt = selected.fireRate;
        else if (currentWeapon == 2) g!.TrezubecInt = selected.fireRate;
        // Bought in the store after the level saved the run's progress: saved again, or the next level loads the old interval.
        if (g!.ProgressSaved) g.SaveProgress();
    }

    /// <summary>One step faster, never below 0.2 (the bound is tested against the exact 0.2).</summary>
    public static float LowerInterval(float interval)
    {
        float lowered = interval - UpgradeStep;
        if ((double)lowered < 0.2) lowered = FastestInterval;
        return lowered;
    }

    private bool HasGameController() => gameController != null && gameController.Object.Exists;
}
