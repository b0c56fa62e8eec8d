using System.Numerics;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Gameplay;

/// <summary>The glowing ball of an explosion: it swells and fades out over its lifetime, then removes its object.</summary>
public sealed class ExplosionFlash : Behaviour, Menu.IFlashing
{
    /// <summary>With reduced flashing, how much of the swell and of the glow is left.</summary>
    public const float ReducedSize = 0.5f;
    public const float ReducedGlow = 0.4f;

    public float duration = 0.5f;
    public float startScale = 0.3f;
    public float endScale = 2.5f;

    private MeshRenderer? _renderer;
    private Rgba _color, _emission;
    private float _age;

    protected override void OnStart()
    {
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer != null)
        {
            _color = _renderer.Color;
            _emission = _renderer.Emission;
        }
        if (!ScreenEventOptions.For(World).Flash)
        {
            // Reduced flashing: a smaller, dimmer ball.
            endScale = startScale + (endScale - startScale) * ReducedSize;
            _emission *= ReducedGlow;
            _color = _color.WithAlpha(_color.A * ReducedGlow);
        }
        Object.LocalScale = new Vector3(startScale);
    }

    protected override void FrameStep()
    {
        _age += Clock.DeltaTime;
        float t = Math.Clamp(_age / MathF.Max(0.01f, duration), 0f, 1f);
        // Fast swell, slow fade.
        float grow = 1f - (1f - t) * (1f - t);
        Object.LocalScale = new Vector3(startScale + (endScale - startScale) * grow);
        if (_renderer != null)
        {
            float fade = 1f - t;
            _renderer.Color = _color.WithAlpha(_color.A * fade);
            _renderer.Emission = _emission * fade;
        }
        if (t >= 1f) World.Destroy(Object);
    }
}
