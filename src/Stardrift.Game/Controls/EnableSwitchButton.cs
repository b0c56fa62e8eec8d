using Stardrift.Game.Progress;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Controls;

/// <summary>Shows the on-screen weapon-switch button once the player owns more than one weapon; it never hides it.</summary>
public sealed class EnableSwitchButton : Behaviour
{
    /// <summary>The weapon-switch button's object.</summary>
    public SceneObject? Button;

    public void Enable()
    {
        int owned = World.TryGet<SettingsStore>()?.GetInt(ProgressKeys.nrWeapons) ?? 0;
        if (owned > 1) Button?.SetActive(true);
    }
}
