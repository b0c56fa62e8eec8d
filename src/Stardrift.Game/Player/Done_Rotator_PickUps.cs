using System.Numerics;
using Stardrift.Host.Maths;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Player;

/// <summary>
/// Turns its object about its own z axis, one turn in three seconds. With <see cref="Changer"/> set, after the first
/// full turn the object is replaced by the pick-up chosen on start in the first frame whose whole-degree angle about z
/// equals <see cref="AngleChange"/>.
/// </summary>
public sealed class Done_Rotator_PickUps : Behaviour
{
    public const float DegreesPerSecond = 120f;

    public bool Changer;
    public int Routes = 1;
    public int AngleChange;
    public Template[] PickUps = [];
    public Template? hazard;

    protected override void OnStart()
    {
        if (PickUps.Length > 0) hazard = PickUps[World.Random.Range(0, PickUps.Length)];
    }

    protected override void FrameStep()
    {
        float step = DegreesPerSecond * Clock.DeltaTime * (MathF.PI / 180f);
        if (step != 0f)
            Object.LocalRotation = Quaternion.Normalize(Object.LocalRotation * PortableRotation.AxisAngle(Vector3.UnitZ, step));

        if (PickUps.Length == 0) return;
        if (Routes != 0)
        {
            if (WholeDegreesAboutZ(Object.Rotation) >= 359) Routes = 0;
            else return;
        }
        if (!Changer) return;
        if (WholeDegreesAboutZ(Object.Rotation) != AngleChange) return;

        var position = Object.Position;
        var rotation = Object.Rotation;
        World.Destroy(Object);
        if (hazard != null) World.Instantiate(hazard, position, rotation);
    }

    /// <summary>The rotation's angle about z (the first of the z, x, y turns) in [0, 360), rounded to whole degrees,
    /// halves to even.</summary>
    public static int WholeDegreesAboutZ(Quaternion q)
    {
        float roll = PortableMath.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z)) * (180f / MathF.PI);
        if (roll < 0f) roll += 360f;
        if (roll >= 360f) roll -= 360f;
        return (int)MathF.Round(roll, MidpointRounding.ToEven);
    }
}
