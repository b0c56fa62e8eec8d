using System.Collections.Concurrent;
using System.Reflection;

namespace Stardrift.Host.Scenes;

/// <summary>Which hooks a behaviour type overrides, found once per type.</summary>
internal sealed class HookSet
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public bool FrameStep, PhysicsStep, Gui, Triggers, Collisions, BecameInvisible, SceneLoaded, Pointer;

    public static HookSet For(Type type) => Cache.GetOrAdd(type, Build);

    private static HookSet Build(Type type) => new()
    {
        FrameStep = Overrides(type, nameof(Behaviour.FrameStep)),
        PhysicsStep = Overrides(type, nameof(Behaviour.PhysicsStep)),
        Gui = Overrides(type, nameof(Behaviour.OnGui)),
        Triggers = Overrides(type, nameof(Behaviour.OnTriggerEntry)) || Overrides(type, nameof(Behaviour.OnTriggerExit)),
        Collisions = Overrides(type, nameof(Behaviour.OnCollisionEntry)),
        BecameInvisible = Overrides(type, nameof(Behaviour.OnBecameInvisible)),
        SceneLoaded = Overrides(type, nameof(Behaviour.OnSceneLoaded)),
        Pointer = Overrides(type, nameof(Behaviour.OnPointerDown)) || Overrides(type, nameof(Behaviour.OnPointerUp))
            || Overrides(type, nameof(Behaviour.OnDrag)),
    };

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
