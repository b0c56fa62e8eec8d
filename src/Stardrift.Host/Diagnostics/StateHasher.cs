using System.Numerics;

namespace Stardrift.Host.Diagnostics;

/// <summary>
/// A 64-bit hash of simulation values, the same on every machine and in every process (unlike
/// <see cref="HashCode"/>, which is seeded per process). Floats are hashed by their bits, so a difference in the last
/// bit shows; -0 and +0 count as the same, and every NaN as one value.
/// </summary>
public struct StateHasher
{
    private const ulong Prime = 0x100000001B3UL;
    private ulong _h;

    public static StateHasher Create() => new() { _h = 0xCBF29CE484222325UL };

    public readonly ulong Value
    {
        get
        {
            // Final mix, so that nearby states give far-apart hashes.
            ulong z = _h;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    public void Add(ulong v)
    {
        _h = (_h ^ v) * Prime;
        _h = BitOperations.RotateLeft(_h, 23);
    }

    public void Add(long v) => Add((ulong)v);

    public void Add(int v) => Add((ulong)(uint)v);

    public void Add(uint v) => Add((ulong)v);

    public void Add(bool v) => Add(v ? 1UL : 2UL);

    public void Add(double v) => Add(v == 0 ? 0UL : double.IsNaN(v) ? 1UL : (ulong)BitConverter.DoubleToInt64Bits(v));

    public void Add(float v) => Add(v == 0 ? 0u : float.IsNaN(v) ? 1u : BitConverter.SingleToUInt32Bits(v));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    public void Add(string? s)
    {
        if (s == null)
        {
            Add(0UL);
            return;
        }
        Add(s.Length);
        for (int i = 0; i < s.Length; i++) Add((uint)s[i]);
    }
}
