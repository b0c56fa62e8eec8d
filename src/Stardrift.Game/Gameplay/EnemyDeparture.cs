using Stardrift.Host.Scenes;

namespace Stardrift.Game.Gameplay;

/// <summary>
/// On an enemy ship that hovers or swings: after <see cref="stayTime"/> seconds it gives up its post and dives out
/// of the bottom of the field at its drawn speed, so that ships the player did not shoot down do not pile up.
/// </summary>
public sealed class EnemyDeparture : Behaviour
{
    public float stayTime;

    protected override void OnStart()
    {
        if (stayTime > 0f) Schedule(nameof(Depart), stayTime);
    }

    public void Depart()
    {
        var evasion = GetComponent<Done_EvasiveManeuver>();
        if (evasion == null) return;
        evasion.GoToZ = 0f;
        evasion.GoToZZ = 0f;
        evasion.BackToZ = 0f;
        evasion.BackToZZ = 0f;
        evasion.currentSpeed = -MathF.Max(evasion.currentSpeedPlus, 1f);
    }
}
