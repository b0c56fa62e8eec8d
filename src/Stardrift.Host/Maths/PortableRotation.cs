using System.Numerics;

namespace Stardrift.Host.Maths;

/// <summary>
/// Rotations built from angles with <see cref="PortableMath"/>, so they have the same bits on every machine: the
/// runtime's own quaternion and matrix factories take their sines and cosines from the machine. The simulation
/// builds every rotation from an angle here; multiplying, normalising and applying rotations is plain arithmetic
/// and stays with the runtime's types.
/// </summary>
public static class PortableRotation
{
    /// <summary>A turn of <paramref name="radians"/> about <paramref name="axis"/> (a unit vector), as a quaternion.</summary>
    public static Quaternion AxisAngle(Vector3 axis, float radians)
    {
        var (s, c) = PortableMath.SinCos(radians * 0.5f);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, c);
    }

    /// <summary>Roll about z first, then pitch about x, then yaw about y, in radians.</summary>
    public static Quaternion YawPitchRoll(float yaw, float pitch, float roll)
    {
        var (sr, cr) = PortableMath.SinCos(roll * 0.5f);
        var (sp, cp) = PortableMath.SinCos(pitch * 0.5f);
        var (sy, cy) = PortableMath.SinCos(yaw * 0.5f);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>A turn of <paramref name="radians"/> about the x axis, as a matrix.</summary>
    public static Matrix4x4 AboutX(float radians)
    {
        var (s, c) = PortableMath.SinCos(radians);
        return new Matrix4x4(1f, 0f, 0f, 0f, 0f, c, s, 0f, 0f, -s, c, 0f, 0f, 0f, 0f, 1f);
    }

    /// <summary>A turn of <paramref name="radians"/> about the y axis, as a matrix.</summary>
    public static Matrix4x4 AboutY(float radians)
    {
        var (s, c) = PortableMath.SinCos(radians);
        return new Matrix4x4(c, 0f, -s, 0f, 0f, 1f, 0f, 0f, s, 0f, c, 0f, 0f, 0f, 0f, 1f);
    }
}
