using Stardrift.Game.Controls;
using Stardrift.Game.Progress;
using Stardrift.Game.Wiring;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Player;

/// <summary>A weapon pick-up: the ship that touches it owns <see cref="TotalWeapons"/> weapons from then on.</summary>
public sealed class Player_Collaider : Behaviour
{
    public Weapons? newWeapon;

    /// <summary>Weapons the player owns after the pick-up.</summary>
    public int TotalWeapons = 2;

    public EnableSwitchButton? but;
    public Template? explosion;

    protected override void OnTriggerEntry(Collider other)
    {
        if (!other.Object.CompareTag(Tags.Player)) return;
        newWeapon = World.FindWithTag(Tags.Player)?.GetComponent<Weapons>();
        if (newWeapon != null) newWeapon.nrWeapons = TotalWeapons;
        World.TryGet<SettingsStore>()?.SetInt(ProgressKeys.nrWeapons, TotalWeapons);
        if (explosion != null) World.Instantiate(explosion, Object.Position, Object.Rotation);
        but = World.FindWithTag(Tags.WeaponSwitchButton)?.GetComponent<EnableSwitchButton>();
        but?.Enable();
    }
}
