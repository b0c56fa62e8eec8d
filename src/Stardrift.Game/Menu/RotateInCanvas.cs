using System.Numerics;
using Stardrift.Host.Maths;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Menu;

/// <summary>Spins its object about its own vertical axis, 120 degrees per second of game time.</summary>
public sealed class RotateInCanvas : Behaviour
{
    public const float DegreesPerSecond = 120f;

    protected override void FrameStep()
    {
        float angle = DegreesPerSecond * Clock.DeltaTime * (MathF.PI / 180f);
        if (angle == 0f) return;
        Object.LocalRotation = Quaternion.Normalize(Object.LocalRotation * PortableRotation.AxisAngle(new Vector3(0f, 1f, 0f), angle));
    }
}
