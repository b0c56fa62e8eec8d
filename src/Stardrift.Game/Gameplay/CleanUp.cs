using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Gameplay;

/// <summary>On the play-field volume: whatever leaves it is destroyed.</summary>
public sealed class Done_DestroyByBoundary : Behaviour
{
    protected override void OnTriggerExit(Collider other) => World.Destroy(other.Object);
}

/// <summary>Destroys its own object as soon as anything leaves its trigger volume.</summary>
public sealed class Destroy : Behaviour
{
    protected override void OnTriggerExit(Collider other) => World.Destroy(Object);
}

/// <summary>Destroys its own object a fixed time after start.</summary>
public sealed class Done_DestroyByTime : Behaviour
{
    public float lifetime;

    protected override void OnStart() => World.Destroy(Object, lifetime);
}

/// <summary>Destroys its own object a fixed time after start, through a timed call.</summary>
public sealed class DestroyAfterTime : Behaviour
{
    public float lifeTime = 1f;

    protected override void OnStart() => Schedule(nameof(SelfDestruct), lifeTime);

    public void SelfDestruct() => World.Destroy(Object);
}

/// <summary>Destroys its own object once no camera sees it any more.</summary>
public sealed class DestroyWhenOffscreen : Behaviour
{
    protected override void OnBecameInvisible() => World.Destroy(Object);
}
