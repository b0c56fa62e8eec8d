namespace Stardrift.Host.Scenes;

/// <summary>Anything attached to a scene object: behaviours, bodies, colliders, renderers, audio sources, UI elements.</summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The scene object the component is attached to; set when it is added and never changed.</summary>
    public SceneObject Object { get; internal set; } = null!;
    /// <summary>The world of the component's object.</summary>
    public World World => Object.World;

    /// <summary>Creation order across the whole world; used for stable iteration.</summary>
    public int Id { get; internal set; }

    /// <summary>A behaviour or audio source made on an inactive object: it loads when the object becomes active.</summary>
    internal bool AwaitsActivation;

    /// <summary>
    /// The component's own switch. A disabled behaviour hears no hooks (a change on an active object sends
    /// <see cref="Behaviour.OnEnable"/> or <see cref="Behaviour.OnDisable"/>); a disabled collider, renderer or UI element
    /// takes no part in physics, drawing or the pointer.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Null while a component is being made, before it joins its object.
            Object?.UiChanged();
            OnEnabledChanged();
        }
    }

    /// <summary>Enabled, its object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && Object.ActiveInHierarchy && !Object.IsDestroyed;

    /// <summary>Called when the component joins its object; subsystems register it here.</summary>
    internal virtual void Attach() { }

    /// <summary>Called when its object leaves the world: the subsystem that keeps it notes that its list has an
    /// entry to drop, so that lists that lost nothing are not swept.</summary>
    internal virtual void Detach() { }

    /// <summary>Called when the object's active-in-hierarchy state flips.</summary>
    internal virtual void HierarchyActiveChanged(bool active) { }

    private protected virtual void OnEnabledChanged() { }
}
