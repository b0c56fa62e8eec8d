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

    /// <summary>A hasher with the fixed starting value; start from this, not <c>default</c>, so hashes compare with every other run's.</summary>
    public static StateHasher Create() => new() { _h = 0xCBF29CE484222325UL };

    /// <summary>The hash of everything added so far, mixed so that nearby states give far-apart values; reading it changes nothing.</summary>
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

    /// <summary>Adds a 64-bit value; order matters.</summary>
    public void Add(ulong v)
    {
        _h = (_h ^ v) * Prime;
        _h = BitOperations.RotateLeft(_h, 23);
    }

    /// <summary>Adds a 64-bit value (the same as its bits as an unsigned value).</summary>
    public void Add(long v) => Add((ulong)v);

    /// <summary>Adds a 32-bit value (the same as its bits as an unsigned value).</summary>
    public void Add(int v) => Add((ulong)(uint)v);

    /// <summary>Adds a 32-bit value.</summary>
    public void Add(uint v) => Add((ulong)v);

    /// <summary>Adds a flag.</summary>
    public void Add(bool v) => Add(v ? 1UL : 2UL);

    /// <summary>Adds a double by its bits; -0 and +0 count as one value, and so does every NaN.</summary>
    public void Add(double v) => Add(v == 0 ? 0UL : double.IsNaN(v) ? 1UL : (ulong)BitConverter.DoubleToInt64Bits(v));

    /// <summary>Adds a float by its bits; -0 and +0 count as one value, and so does every NaN.</summary>
    public void Add(float v) => Add(v == 0 ? 0u : float.IsNaN(v) ? 1u : BitConverter.SingleToUInt32Bits(v));

    /// <summary>Adds x, y and z in that order.</summary>
    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    /// <summary>Adds x, y, z and w in that order.</summary>
    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    /// <summary>Adds the length and every character, so that "ab" + "c" and "a" + "bc" differ; null counts as the empty string.</summary>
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
