using System.Numerics;
using Stardrift.Host.Maths;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Gameplay;

/// <summary>Spins a boss about its own vertical axis while it lives.</summary>
public sealed class BossRotator : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float Speed = 120f;

    protected override void FrameStep()
    {
        float angle = Speed * Clock.DeltaTime * (MathF.PI / 180f);
        if (angle == 0f) return;
        Object.LocalRotation = Quaternion.Normalize(Object.LocalRotation * PortableRotation.AxisAngle(new Vector3(0f, 1f, 0f), angle));
    }
}
