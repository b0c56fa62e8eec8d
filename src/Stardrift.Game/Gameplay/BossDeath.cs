using System.Numerics;
using Stardrift.Host.Maths;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Gameplay;

/// <summary>
/// On a boss's explosion: the moment the screen answers it, a short white flash over the play field (under the HUD)
/// and a shake of the picture that dies away. Each follows its switch in <see cref="ScreenEventOptions"/> and the
/// player's reduce-flashing and no-shake options. The shake
/// moves only the drawing, never the camera the game reads, and it follows a fixed wave, not the world's random
/// numbers, so a run plays the same with or without it.
/// </summary>
public sealed class BossDeath : Behaviour, Menu.IFlashing
{
    /// <summary>Over the play field, under the in-level canvas and its HUD.</summary>
    public const int FlashSortOrder = -1;

    public float flashTime = 0.35f;
    public float flashAlpha = 0.75f;
    public float shakeTime = 0.7f;
    public float shakeAmount = 0.35f;

    private UiImage? _flash;
    private float _age;
    private bool _shaking;

    protected override void OnStart()
    {
        // The player's accessibility options turn either off as well.
        var options = ScreenEventOptions.For(World);
        _shaking = options.Shake && !Progress.AccessSettings.Get(World.Storage, Progress.AccessSettings.NoShake);
        if (!options.Flash || Progress.AccessSettings.Get(World.Storage, Progress.AccessSettings.ReduceFlashing)) return;
        var canvas = World.Object("BossFlash").Parent(Object).Canvas(sortOrder: FlashSortOrder).Object;
        _flash = World.Object("Flash").Parent(canvas).FillParent()
            .Image(new Rgba(1f, 0.97f, 0.9f, flashAlpha))
            .Object.GetComponent<UiImage>();
    }

    protected override void FrameStep()
    {
        _age += Clock.DeltaTime;
        if (_flash != null)
        {
            float t = Math.Clamp(_age / flashTime, 0f, 1f);
            _flash.Color = _flash.Color with { A = flashAlpha * (1f - t) * (1f - t) };
            if (t >= 1f)
            {
                _flash.Object.Parent?.SetActive(false);
                _flash = null;
            }
        }
        if (!_shaking) return;
        float s = _age / shakeTime;
        if (s >= 1f)
        {
            StopShake();
            return;
        }
        float amount = shakeAmount * (1f - s) * (1f - s);
        World.Camera.ShakeOffset = new Vector2(PortableMath.Sin(_age * 71f), PortableMath.Sin(_age * 53f + 1.3f)) * amount;
    }

    protected override void OnDisable() => StopShake();

    private void StopShake()
    {
        if (!_shaking) return;
        _shaking = false;
        World.Camera.ShakeOffset = Vector2.Zero;
    }
}
