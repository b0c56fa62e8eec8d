using Stardrift.Host.Audio;

namespace Stardrift.Host.Scenes;

/// <summary>
/// The world's scene objects in creation order: creating them and their components, finding them by name, and
/// destroying them. A destroyed object is only marked; it leaves with the others at the end of the frame (at once
/// outside a frame), and then every subsystem forgets it. The objects are linked in creation order through
/// themselves, so that a tree leaves in time proportional to its size however many objects the world holds.
/// </summary>
internal sealed class ObjectRegistry
{
    private readonly World _world;
    private readonly TagIndex _tags;
    private readonly HookInvoker _hooks;
    private readonly LoadQueue _loads;
    private readonly List<SceneObject> _destroyQueue = new();
    // Ordered by when they are due; objects that go earlier by other means are passed over when their turn comes.
    private readonly PriorityQueue<SceneObject, double> _delayedDestroys = new();
    private SceneObject? _first, _last;
    // The objects as a list for those who read them so; filled again on the first read after one left.
    private readonly List<SceneObject> _listed = new();
    private bool _listedStale;
    private int _nextObjectId;
    private int _nextComponentId;

    public ObjectRegistry(World world, TagIndex tags, HookInvoker hooks, LoadQueue loads)
    {
        _world = world;
        _tags = tags;
        _hooks = hooks;
        _loads = loads;
    }

    /// <summary>The objects in the scene, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects
    {
        get
        {
            if (_listedStale)
            {
                for (var o = _first; o != null; o = o.NextCreated) _listed.Add(o);
                _listedStale = false;
            }
            return _listed;
        }
    }

    /// <summary>How many objects are in the scene.</summary>
    public int Count { get; private set; }

    /// <summary>The oldest object in the scene; <see cref="SceneObject.NextCreated"/> leads on to the others.</summary>
    public SceneObject? First => _first;

    /// <summary>Scene objects made since the world began (templates count every object they build).</summary>
    public long Created { get; private set; }

    public SceneObject Create(string name)
    {
        var obj = new SceneObject(_world, name, _nextObjectId++);
        Created++;
        Count++;
        obj.PrevCreated = _last;
        if (_last != null) _last.NextCreated = obj;
        else _first = obj;
        _last = obj;
        if (!_listedStale) _listed.Add(obj);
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
        for (var o = _first; o != null; o = o.NextCreated)
            if (o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>Marks the object and its children destroyed now, or after <paramref name="delay"/> seconds of game time
    /// from <paramref name="now"/>.</summary>
    public void Destroy(SceneObject obj, float delay, double now)
    {
        if (obj.IsDestroyed || obj.IsRemoved) return;
        if (delay > 0f)
        {
            _delayedDestroys.Enqueue(obj, now + delay);
            return;
        }
        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys the objects whose delay has run out by <paramref name="now"/> (game time).</summary>
    public void RunDelayedDestroys(double now)
    {
        // The order in which they go within a frame does not matter: destroying only marks them.
        while (_delayedDestroys.TryPeek(out var obj, out double due) && due <= now)
        {
            _delayedDestroys.Dequeue();
            Destroy(obj, 0f, now);
        }
    }

    /// <summary>Every root object that is not persistent is destroyed (a scene load).</summary>
    public void DestroyNonPersistent()
    {
        for (var o = _first; o != null; o = o.NextCreated)
        {
            if (o.Parent != null || o.Persistent) continue;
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
        TagIndex.Remove(obj);
        Unlink(obj);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) comps[i].Detach();
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) RemoveTree(children[i]);
    }

    private void Unlink(SceneObject obj)
    {
        if (obj.PrevCreated != null) obj.PrevCreated.NextCreated = obj.NextCreated;
        else _first = obj.NextCreated;
        if (obj.NextCreated != null) obj.NextCreated.PrevCreated = obj.PrevCreated;
        else _last = obj.PrevCreated;
        obj.PrevCreated = obj.NextCreated = null;
        Count--;
        if (!_listedStale)
        {
            // Cleared now rather than at the next read, so that it keeps nothing that left alive.
            _listed.Clear();
            _listedStale = true;
        }
    }
}
