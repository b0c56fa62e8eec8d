using Stardrift.Host.Scenes;

namespace Stardrift.Game.Player;

/// <summary>Marks the single gun's object; its interval lives in its <see cref="Shooting"/>.</summary>
public sealed class SingleGun : Behaviour
{
    public float fireRate = 1f;
}

/// <summary>Marks the trident's object; its interval lives in its <see cref="Shooting"/>.</summary>
public sealed class Trezubec : Behaviour
{
    public float fireRate = 1f;
}

/// <summary>Marks a gun object; its interval lives in its <see cref="Shooting"/>.</summary>
public sealed class GunScript : Behaviour
{
    public float fireRate = 1f;
}
