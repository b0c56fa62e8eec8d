using Stardrift.Host.Logging;
using Stardrift.Host.Physics;
using Stardrift.Host.Ui;

namespace Stardrift.Host.Scenes;

/// <summary>The hooks the host calls on behaviours.</summary>
internal enum Hook : byte
{
    Load, Start, Enable, Disable, PhysicsStep, FrameStep, Gui, TriggerEntry, TriggerExit, CollisionEntry,
    BecameInvisible, SceneLoaded, PointerDown, PointerUp, Drag, Named,
}

/// <summary>
/// Calls the behaviours' hooks. Every hook the host calls goes through <see cref="Call"/>, so a hook that throws is
/// caught, counted and logged in one place (or rethrown, for tests that ask for it), and the frame goes on. It also
/// keeps, per hook, the behaviours that override it, in creation order, so a stage calls only those.
/// </summary>
internal sealed class HookInvoker
{
    private static readonly string[] Names =
    {
        "on load", "on start", "on enable", "on disable", "physics step", "frame step", "GUI pass", "trigger entry",
        "trigger exit", "collision entry", "became invisible", "scene loaded", "pointer down", "pointer up", "drag", "",
    };

    private readonly Log _log;
    private readonly bool _throwOnError;
    private readonly List<Behaviour> _sceneListeners = new();
    private readonly List<Behaviour> _frameSteppers = new();
    private readonly List<Behaviour> _physicsSteppers = new();
    private readonly List<Behaviour> _guiDrawers = new();
    private bool _sceneListenersLeft, _frameSteppersLeft, _physicsSteppersLeft, _guiDrawersLeft;

    public HookInvoker(Log log, bool throwOnError)
    {
        _log = log;
        _throwOnError = throwOnError;
    }

    /// <summary>Exceptions thrown by behaviours and logged.</summary>
    public int Errors { get; private set; }

    /// <summary>A new behaviour: its type's hooks are looked up once, and it joins the lists of the hooks it overrides.</summary>
    public void Add(Behaviour b)
    {
        b.Hooks = HookSet.For(b.GetType());
        if (b.Hooks.SceneLoaded) _sceneListeners.Add(b);
        if (b.Hooks.FrameStep) _frameSteppers.Add(b);
        if (b.Hooks.PhysicsStep) _physicsSteppers.Add(b);
        if (b.Hooks.Gui) _guiDrawers.Add(b);
    }

    /// <summary>A behaviour's object left the world: the lists it is in are swept at the end of the removal.</summary>
    public void Left(Behaviour b)
    {
        _sceneListenersLeft |= b.Hooks.SceneLoaded;
        _frameSteppersLeft |= b.Hooks.FrameStep;
        _physicsSteppersLeft |= b.Hooks.PhysicsStep;
        _guiDrawersLeft |= b.Hooks.Gui;
    }

    public void ForgetRemoved()
    {
        if (_sceneListenersLeft) RemovedEntries.Compact(_sceneListeners);
        if (_frameSteppersLeft) RemovedEntries.Compact(_frameSteppers);
        if (_physicsSteppersLeft) RemovedEntries.Compact(_physicsSteppers);
        if (_guiDrawersLeft) RemovedEntries.Compact(_guiDrawers);
        _sceneListenersLeft = _frameSteppersLeft = _physicsSteppersLeft = _guiDrawersLeft = false;
    }

    /// <summary>Calls one hook of one behaviour; what it throws is reported, not passed on.</summary>
    public void Call(Behaviour b, Hook hook, in HookArgs args = default)
    {
        try
        {
            switch (hook)
            {
                case Hook.Load: b.OnLoad(); break;
                case Hook.Start: b.OnStart(); break;
                case Hook.Enable: b.OnEnable(); break;
                case Hook.Disable: b.OnDisable(); break;
                case Hook.PhysicsStep: b.PhysicsStep(); break;
                case Hook.FrameStep: b.FrameStep(); break;
                case Hook.Gui: b.OnGui(); break;
                case Hook.TriggerEntry: b.OnTriggerEntry(args.Other!); break;
                case Hook.TriggerExit: b.OnTriggerExit(args.Other!); break;
                case Hook.CollisionEntry: b.OnCollisionEntry(args.Contact); break;
                case Hook.BecameInvisible: b.OnBecameInvisible(); break;
                case Hook.SceneLoaded: b.OnSceneLoaded(args.SceneIndex); break;
                case Hook.PointerDown: b.OnPointerDown(args.Pointer); break;
                case Hook.PointerUp: b.OnPointerUp(args.Pointer); break;
                case Hook.Drag: b.OnDrag(args.Pointer); break;
                case Hook.Named: args.Method!(b); break;
            }
        }
        catch (Exception e) when (!_throwOnError)
        {
            Report(b, hook == Hook.Named ? args.MethodName! : Names[(int)hook], e);
        }
    }

    /// <summary>Calls a method bound by name (a timed call, a message to an object's behaviours).</summary>
    public void CallNamed(Behaviour b, Action<Behaviour> method, string name) =>
        Call(b, Hook.Named, new HookArgs { Method = method, MethodName = name });

    /// <summary>Counts and logs what a behaviour's code threw (in a hook, a sequence or a handler it registered);
    /// rethrows when the world was asked to.</summary>
    public void Report(Behaviour b, string where, Exception e)
    {
        Errors++;
        _log.Write($"Error in {b.GetType().Name}.{where} on '{b.Object.Name}': {e.GetType().Name}: {e.Message}");
        if (_throwOnError) throw new InvalidOperationException($"{b.GetType().Name}.{where} failed", e);
    }

    // ---- the stages that call one hook on every behaviour that has it ----

    public void RunPhysicsSteps() => RunAll(_physicsSteppers, Hook.PhysicsStep);

    public void RunFrameSteps() => RunAll(_frameSteppers, Hook.FrameStep);

    public void RunGui() => RunAll(_guiDrawers, Hook.Gui);

    private void RunAll(List<Behaviour> list, Hook hook)
    {
        // Behaviours added meanwhile wait for the next frame.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b.Started && b.IsActiveAndEnabled) Call(b, hook);
        }
    }

    public void SceneLoaded(int index)
    {
        var args = new HookArgs { SceneIndex = index };
        int count = _sceneListeners.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _sceneListeners[i];
            if (b.Loaded && b.IsActiveAndEnabled) Call(b, Hook.SceneLoaded, args);
        }
    }

    // ---- contacts and visibility, told to the behaviours of one object ----

    /// <summary>
    /// Tells the behaviours of <paramref name="own"/>'s object (and of its body's object) about a trigger contact.
    /// With <paramref name="secondSide"/>, the contact was already handed to the other side, whose handler may have
    /// switched this object off: it still hears the contact it took part in, unless it was destroyed.
    /// </summary>
    public void Trigger(Collider own, Collider other, bool entry, bool secondSide)
    {
        TriggerTo(own.Object, other, entry, secondSide);
        var bodyObj = own.AttachedBody?.Object;
        if (bodyObj != null && bodyObj != own.Object && !bodyObj.IsDestroyed) TriggerTo(bodyObj, other, entry, secondSide);
    }

    private void TriggerTo(SceneObject obj, Collider other, bool entry, bool secondSide)
    {
        var args = new HookArgs { Other = other };
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Hooks.Triggers || !b.Loaded) continue;
            bool hears = secondSide ? b.Enabled && !b.Object.IsDestroyed : b.IsActiveAndEnabled;
            if (!hears || other.Object.IsDestroyed) continue;
            Call(b, entry ? Hook.TriggerEntry : Hook.TriggerExit, args);
        }
    }

    public void Collision(in Contact contact)
    {
        var obj = contact.Collider.Object;
        CollisionTo(obj, contact);
        var bodyObj = contact.Collider.AttachedBody?.Object;
        if (bodyObj != null && bodyObj != obj && !bodyObj.IsDestroyed) CollisionTo(bodyObj, contact);
    }

    private void CollisionTo(SceneObject obj, in Contact contact)
    {
        var args = new HookArgs { Contact = contact };
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Hooks.Collisions || !b.IsActiveAndEnabled) continue;
            if (contact.OtherObject.IsDestroyed) continue;
            Call(b, Hook.CollisionEntry, args);
        }
    }

    public void BecameInvisible(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b.Hooks.BecameInvisible && b.IsActiveAndEnabled) Call(b, Hook.BecameInvisible);
        }
    }
}

/// <summary>What a hook is called with; only the fields of that hook are set.</summary>
internal readonly struct HookArgs
{
    public Collider? Other { get; init; }
    public Contact Contact { get; init; }
    public int SceneIndex { get; init; }
    public PointerEvent Pointer { get; init; }
    public Action<Behaviour>? Method { get; init; }
    public string? MethodName { get; init; }
}
