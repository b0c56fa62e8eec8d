using Stardrift.Host.Audio;

namespace Stardrift.Host.Scenes;

/// <summary>
/// The world's scene objects in creation order: creating them and their components, finding them by name, and
/// destroying them. A destroyed object is only marked; it leaves with the others at the end of the frame (at once
/// outside a frame), and then every subsystem forgets it.
/// </summary>
internal sealed class ObjectRegistry
{
    private readonly World _world;
    private readonly TagIndex _tags;
    private readonly HookInvoker _hooks;
    private readonly LoadQueue _loads;
    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<(SceneObject Obj, double Due)> _delayedDestroys = new();
    private int _nextObjectId;
    private int _nextComponentId;

    public ObjectRegistry(World world, TagIndex tags, HookInvoker hooks, LoadQueue loads)
    {
        _world = world;
        _tags = tags;
        _hooks = hooks;
        _loads = loads;
    }

    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Scene objects made since the world began (templates count every object they build).</summary>
    public long Created { get; private set; }

    public SceneObject Create(string name)
    {
        var obj = new SceneObject(_world, name, _nextObjectId++);
        Created++;
        _objects.Add(obj);
        _tags.Add(obj, obj.Tag);
        return obj;
    }

    /// <summary>Joins a component to its object and to the subsystems that run it.</summary>
    public void Attach(SceneObject obj, Component c)
    {
        c.Object = obj;
        c.Id = _nextComponentId++;
        obj.AddComponentInternal(c);
        c.Attach();
        if (c is Behaviour b) _hooks.Add(b);
        if (c is Behaviour or AudioSource) _loads.Add(c);
    }

    /// <summary>The first active object with this name.</summary>
    public SceneObject? Find(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
            if (_objects[i].ActiveInHierarchy && _objects[i].Name == name) return _objects[i];
        return null;
    }

    /// <summary>Marks the object and its children destroyed now, or after <paramref name="delay"/> seconds of game time
    /// from <paramref name="now"/>.</summary>
    public void Destroy(SceneObject obj, float delay, double now)
    {
        if (obj.IsDestroyed || obj.IsRemoved) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, now + delay));
            return;
        }
        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys the objects whose delay has run out by <paramref name="now"/> (game time).</summary>
    public void RunDelayedDestroys(double now)
    {
        if (_delayedDestroys.Count == 0) return;
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            var (obj, due) = _delayedDestroys[i];
            if (due <= now) Destroy(obj, 0f, now);
        }
        _delayedDestroys.RemoveAll(static d => d.Obj.IsDestroyed || d.Obj.IsRemoved);
    }

    /// <summary>Every root object that is not persistent is destroyed (a scene load).</summary>
    public void DestroyNonPersistent()
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.Parent != null || o.Persistent || o.IsRemoved) continue;
            MarkDestroyed(o);
            _destroyQueue.Add(o);
        }
    }

    /// <summary>The destroyed objects leave the scene; true when any did (the subsystems must then forget them).</summary>
    public bool RemoveDestroyed()
    {
        if (_destroyQueue.Count == 0) return false;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var root = _destroyQueue[i];
            if (root.IsRemoved) continue;
            root.DetachChildFromParentOnRemove();
            RemoveTree(root);
        }
        _destroyQueue.Clear();
        RemovedEntries.Compact(_objects);
        return true;
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i]);
    }

    private void RemoveTree(SceneObject obj)
    {
        obj.IsDestroyed = true;
        obj.IsRemoved = true;
        _tags.Remove(obj, obj.Tag);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) comps[i].Detach();
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) RemoveTree(children[i]);
    }
}
