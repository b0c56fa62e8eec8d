using Stardrift.Host.Scenes;

namespace Stardrift.Game.Player;

/// <summary>Shows and hides <see cref="PickUps"/> together with its own object.</summary>
public sealed class PickUpsEnableDisable : Behaviour
{
    public SceneObject? PickUps;

    protected override void OnEnable() => PickUps?.SetActive(true);

    protected override void OnDisable()
    {
        if (PickUps != null && PickUps.Exists) PickUps.SetActive(false);
    }
}
