using Stardrift.Host.Audio;

namespace Stardrift.Host.Scenes;

/// <summary>
/// The lifecycle of behaviours before their first step: on load when their object is created (held back while a
/// template or a scene is being built, so that the whole tree is in place first, and until the object is active),
/// on enable and on disable as they are switched, and the queue of those waiting for their on start.
/// </summary>
internal sealed class LoadQueue
{
    private readonly HookInvoker _hooks;
    private readonly List<Component> _pending = new();
    private List<Behaviour> _startQueue = new();
    private List<Behaviour> _startKeep = new();
    private int _deferDepth;
    private bool _flushing;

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
        _pending.Add(c);
        if (_deferDepth == 0) Flush();
    }

    public void ObjectActivated(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour { Loaded: false } b && !_pending.Contains(b)) _pending.Add(b);
        }
        // Behaviours attached while the object was inactive are still waiting in the list: load them now.
        if (_pending.Count > 0 && _deferDepth == 0) Flush();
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

    public void ForgetRemoved() => RemovedEntries.Compact(_pending);

    private void Flush()
    {
        if (_flushing) return;
        _flushing = true;
        try
        {
            // The list can grow while hooks run (an on load that creates objects).
            for (int i = 0; i < _pending.Count; i++)
            {
                var c = _pending[i];
                if (c.Object.IsDestroyed || !c.Object.ActiveInHierarchy) continue;
                _pending[i] = null!;
                Load(c);
            }
            _pending.RemoveAll(static c => c == null || c.Object.IsRemoved);
        }
        finally
        {
            _flushing = false;
        }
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
