using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Gameplay;

/// <summary>Gone at the first solid contact.</summary>
public sealed class DestroyOnCollision : Behaviour
{
    protected override void OnCollisionEntry(Contact contact) => World.Destroy(Object);
}

/// <summary>Takes its parent with it at the first solid contact.</summary>
public sealed class DestroyParentOnCollision : Behaviour
{
    protected override void OnCollisionEntry(Contact contact) => World.Destroy(Object.Parent ?? Object);
}

/// <summary>Removes a sound object once its sound has finished.</summary>
public sealed class DestroySoundWhenDonePlaying : Behaviour
{
    private Host.Audio.AudioSource? _source;

    protected override void OnStart() => _source = GetComponent<Host.Audio.AudioSource>();

    protected override void FrameStep()
    {
        if (_source == null || !_source.IsPlaying) World.Destroy(Object);
    }
}

/// <summary>At a solid contact, calls the method named <see cref="message"/> on every behaviour of <see cref="target"/>.</summary>
public sealed class SendMessageOnCollision : Behaviour
{
    public string message = "";
    public SceneObject? target;

    protected override void OnCollisionEntry(Contact contact)
    {
        if (target == null || !target.Exists || message.Length == 0) return;
        target.SendMessage(message);
    }
}
