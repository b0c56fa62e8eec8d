using Stardrift.Host.Audio;

namespace Stardrift.Host.Scenes;

/// <summary>
/// The lifecycle of behaviours before their first step: on load when their object is created (held back while a
/// template or a scene is being built, so that the whole tree is in place first, and until the object is active),
/// on enable and on disable as they are switched, and the queue of those waiting for their on start.
/// The components of inactive objects are not queued: they wait on their object, which queues them when it becomes
/// active, so a world full of hidden menus costs a build nothing. The queue is kept in creation order (component
/// ids), the order in which they load.
/// </summary>
internal sealed class LoadQueue
{
    private readonly HookInvoker _hooks;
    private readonly List<Component> _pending = new();
    private List<Behaviour> _startQueue = new();
    private List<Behaviour> _startKeep = new();
    private readonly List<Component> _late = new();
    private int _deferDepth;
    private bool _flushing;
    // While the queue is being worked through: the index and the id of the component loading now.
    private int _cursor, _cursorId;

    public LoadQueue(HookInvoker hooks) => _hooks = hooks;

    /// <summary>Holds load hooks back until the matching <see cref="EndDefer"/> (they nest).</summary>
    public void BeginDefer() => _deferDepth++;

    public void EndDefer()
    {
        if (--_deferDepth == 0) Flush();
    }

    /// <summary>A behaviour or audio source joined an object: it loads now, or when the build around it ends.</summary>
    public void Add(Component c)
    {
        if (!c.Object.ActiveInHierarchy)
        {
            c.AwaitsActivation = true;
            return;
        }
        _pending.Add(c);
        if (_deferDepth == 0) Flush();
    }

    public void ObjectActivated(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.AwaitsActivation) continue;
            c.AwaitsActivation = false;
            Enqueue(c);
        }
        if (_pending.Count > 0 && _deferDepth == 0) Flush();
    }

    /// <summary>
    /// Puts a component whose object has just become active in its place by creation order. While the queue is
    /// being worked through, one older than the component loading now waits for the next time round, like one
    /// passed over earlier in this round.
    /// </summary>
    private void Enqueue(Component c)
    {
        if (_flushing && c.Id < _cursorId)
        {
            _late.Add(c);
            return;
        }
        int start = _flushing ? _cursor + 1 : 0;
        int at = _pending.Count;
        while (at > start && (_pending[at - 1]?.Id ?? -1) > c.Id) at--;
        _pending.Insert(at, c);
    }

    public void EnabledChanged(Behaviour b)
    {
        if (!b.Loaded) return;
        bool should = b.IsActiveAndEnabled;
        if (should && !b.EnableSent)
        {
            b.EnableSent = true;
            _hooks.Call(b, Hook.Enable);
            if (!b.Started && !_startQueue.Contains(b)) _startQueue.Add(b);
        }
        else if (!should && b.EnableSent)
        {
            b.EnableSent = false;
            _hooks.Call(b, Hook.Disable);
        }
    }

    /// <summary>On start of every behaviour waiting for it that is active and enabled; the others keep waiting.</summary>
    public void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            if (b.Started || b.Object.IsRemoved) continue;
            if (!b.IsActiveAndEnabled)
            {
                _startKeep.Add(b);
                continue;
            }
            b.Started = true;
            _hooks.Call(b, Hook.Start);
        }
        (_startQueue, _startKeep) = (_startKeep, _startQueue);
        _startKeep.Clear();
    }

    public void ForgetRemoved()
    {
        if (_pending.Count > 0) RemovedEntries.Compact(_pending);
    }

    private void Flush()
    {
        if (_flushing) return;
        _flushing = true;
        try
        {
            // The list can grow while hooks run (an on load that creates objects).
            for (_cursor = 0; _cursor < _pending.Count; _cursor++)
            {
                var c = _pending[_cursor];
                if (c == null || c.Object.IsDestroyed) continue;
                if (!c.Object.ActiveInHierarchy)
                {
                    // Deactivated since it was queued: it waits on its object again.
                    c.AwaitsActivation = true;
                    _pending[_cursor] = null!;
                    continue;
                }
                _pending[_cursor] = null!;
                _cursorId = c.Id;
                Load(c);
            }
        }
        finally
        {
            _flushing = false;
            KeepUnloaded();
        }
    }

    /// <summary>After a round: what is still queued (destroyed ones until they leave, those that came too late for
    /// the round) stays, in creation order.</summary>
    private void KeepUnloaded()
    {
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            if (c != null && !c.Object.IsRemoved) _pending[kept++] = c;
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
        if (_late.Count == 0) return;
        _pending.AddRange(_late);
        _late.Clear();
        _pending.Sort(static (a, b) => a.Id.CompareTo(b.Id));
    }

    private void Load(Component c)
    {
        if (c is AudioSource a)
        {
            a.Loaded();
            return;
        }
        var b = (Behaviour)c;
        if (b.Loaded) return;
        b.Loaded = true;
        _hooks.Call(b, Hook.Load);
        _startQueue.Add(b);
        EnabledChanged(b);
    }
}
