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

    /// <summary>The type's own or an inherited override of the hook, unless that override is empty: a behaviour
    /// with an empty step is not called every frame for nothing.</summary>
    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour)
            && !IsEmpty(m);
    }

    /// <summary>The method's body does nothing but return (the compiler may put no-ops before the return).</summary>
    private static bool IsEmpty(MethodInfo m)
    {
        byte[]? il = m.GetMethodBody()?.GetILAsByteArray();
        if (il == null || il.Length == 0 || il[^1] != Ret) return false;
        for (int i = 0; i < il.Length - 1; i++)
            if (il[i] != Nop) return false;
        return true;
    }

    private const byte Nop = 0x00, Ret = 0x2A;
}
