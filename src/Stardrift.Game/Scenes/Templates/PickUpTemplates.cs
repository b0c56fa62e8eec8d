using Stardrift.Game.Gameplay;
using Stardrift.Game.Player;
using Stardrift.Game.Wiring;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Scenes.Templates;

/// <summary>
/// The pick-ups the ship takes by flying through them: a fire-rate upgrade, shield energy, health, and the two
/// weapon pick-ups that give the double gun and the trident. They drift slowly down the field, turning.
/// </summary>
public sealed class PickUpTemplates
{
    /// <summary>How fast pick-ups drift down the field, in units per second.</summary>
    public const float DriftSpeed = -2f;

    private readonly GameContent _content;
    private readonly EffectTemplates _effects;

    public PickUpTemplates(GameContent content, EffectTemplates effects)
    {
        _content = content;
        _effects = effects;
        var m = content.Meshes;
        PowerUp = PickUp("PickUp_PowerUp", Tags.PowerUpPickUp, m.PickUpPower, new Rgba(1f, 0.75f, 0.3f));
        Shield = PickUp("PickUp_Shield", Tags.ShieldPickUp, m.PickUpShield, new Rgba(0.45f, 0.75f, 1f));
        Health = PickUp("PickUp_Health", Tags.HealthPickUp, m.PickUpHealth, new Rgba(0.4f, 1f, 0.5f));
        DoubleGun = WeaponPickUp("PickUp_DoubleGun", 2, new Rgba(0.9f, 0.5f, 1f));
        Trident = WeaponPickUp("PickUp_Trident", 3, new Rgba(1f, 0.4f, 0.8f));
        Ordinary = [PowerUp, Shield, Health];
    }

    /// <summary>Tag "PowerUpPickUp": one fire-rate upgrade of the selected weapon.</summary>
    public Template PowerUp { get; }

    /// <summary>Tag "ShieldPickUp": one more second of shield energy.</summary>
    public Template Shield { get; }

    /// <summary>Tag "HealthPickUp": one more health point.</summary>
    public Template Health { get; }

    /// <summary>Tag "PickUps": the player owns two weapons from then on.</summary>
    public Template DoubleGun { get; }

    /// <summary>Tag "PickUps": the player owns all three weapons from then on.</summary>
    public Template Trident { get; }

    /// <summary>The three ordinary pick-ups, for the debris that drops one at random.</summary>
    public Template[] Ordinary { get; }

    private static Template PickUp(string name, string tag, MeshData mesh, Rgba glow) =>
        new(name, world => world.Object(name).Tag(tag)
            .Renderer(mesh, Rgba.White, glow * 0.45f)
            .Sphere(0.5f, trigger: true)
            .Body(mass: 0.2f, kinematic: true)
            .With<Done_Mover>(mv => mv.speed = DriftSpeed)
            .With<HazardShape>(h => h.kind = HazardKind.PickUp)
            .With<Done_RandomRotator>(r => r.tumble = 1.5f));

    private Template WeaponPickUp(string name, int totalWeapons, Rgba glow) =>
        new(name, world => world.Object(name).Tag(Tags.PickUps)
            .Renderer(_content.Meshes.PickUpPower, glow, glow * 0.6f)
            .Scale(1.25f)
            .Sphere(0.5f, trigger: true)
            .Body(mass: 0.2f, kinematic: true)
            .With<Done_Mover>(mv => mv.speed = DriftSpeed)
            .With<HazardShape>(h => h.kind = HazardKind.PickUp)
            .With<Done_RandomRotator>(r => r.tumble = 2.5f)
            .With<Player_Collaider>(p =>
            {
                p.TotalWeapons = totalWeapons;
                p.explosion = _effects.HitSpark;
            }));
}
