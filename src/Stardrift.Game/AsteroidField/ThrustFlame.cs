using System.Numerics;
using Stardrift.Host.Input;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.AsteroidField;

/// <summary>The ship's engine flame: shown, and flickering, while the up arrow is held.</summary>
public sealed class ThrustFlame : Behaviour
{
    public float flicker = 0.25f;

    private MeshRenderer? _renderer;
    private Vector3 _scale;

    protected override void OnStart()
    {
        _renderer = GetComponent<MeshRenderer>();
        _scale = Object.LocalScale;
        if (_renderer != null) _renderer.Shown = false;
    }

    protected override void FrameStep()
    {
        if (_renderer == null) return;
        bool on = World.Input.GetKey(Key.Up) && !Clock.Paused;
        _renderer.Shown = on;
        // A flicker from the frame number, so that a cosmetic effect draws nothing from the game's random numbers.
        float n = (Clock.FrameCount * 37 % 17) / 16f;
        if (on) Object.LocalScale = _scale * (1f - flicker + flicker * 2f * n);
    }
}
