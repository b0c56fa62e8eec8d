using Stardrift.Host.Scenes;
using Stardrift.Host.Time;

namespace Stardrift.Game.Player;

/// <summary>A pick-up that lasts <see cref="lifetime"/> seconds of game time, then vanishes with an effect.</summary>
public sealed class PickUpsChange : Behaviour
{
    public Template? explosion;
    public float lifetime = 5f;

    protected override void OnStart() => StartSequence(Vanish());

    public IEnumerator<Wait> Vanish()
    {
        yield return Wait.Seconds(lifetime);
        if (explosion != null) World.Instantiate(explosion, Object.Position, Object.Rotation);
        World.Destroy(Object);
    }
}
