using Stardrift.Host.Scenes;
using Stardrift.Host.Time;

namespace Stardrift.Host.Physics;

/// <summary>
/// The frame's fixed physics ticks: 50 per second of game time, fed by the scaled frame time, so none while the time
/// scale is 0, and at most <see cref="MaxTicksPerFrame"/> a frame (a slow frame drops the time it cannot catch up).
/// Each tick: on start of behaviours created meanwhile, the physics step hooks, then integration and contacts.
/// Inside a tick the clock's delta time is the tick's 0.02 s.
/// </summary>
internal sealed class PhysicsTicks
{
    public const int MaxTicksPerFrame = 5;

    private readonly GameClock _clock;
    private readonly LoadQueue _loads;
    private readonly HookInvoker _hooks;
    private readonly PhysicsWorld _physics;
    private double _accumulator;

    public PhysicsTicks(GameClock clock, LoadQueue loads, HookInvoker hooks, PhysicsWorld physics)
    {
        _clock = clock;
        _loads = loads;
        _hooks = hooks;
        _physics = physics;
    }

    /// <summary>Ticks run by the last frame.</summary>
    public int LastFrameTicks { get; private set; }

    public void Run()
    {
        float scaled = _clock.DeltaTime;
        _accumulator += scaled;
        int ticks = 0;
        while (_accumulator >= GameClock.FixedDeltaTime - 1e-7 && ticks < MaxTicksPerFrame)
        {
            _clock.DeltaTime = GameClock.FixedDeltaTime;
            _physics.BeginTick();
            _loads.RunStarts();
            _hooks.RunPhysicsSteps();
            // Objects created by the physics steps start before they first move or touch anything.
            _loads.RunStarts();
            _physics.Tick(GameClock.FixedDeltaTime);
            _accumulator -= GameClock.FixedDeltaTime;
            ticks++;
        }
        if (ticks == MaxTicksPerFrame && _accumulator > GameClock.FixedDeltaTime) _accumulator = GameClock.FixedDeltaTime;
        _physics.InterpolationFactor = (float)Math.Clamp(_accumulator / GameClock.FixedDeltaTime, 0.0, 1.0);
        _clock.DeltaTime = scaled;
        LastFrameTicks = ticks;
    }
}
