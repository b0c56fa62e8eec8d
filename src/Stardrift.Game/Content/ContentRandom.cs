namespace Stardrift.Game.Content;

/// <summary>
/// A tiny seeded generator for building content (SplitMix64). A value type with no shared state: the same seed
/// always gives the same rock, the same noise burst, the same music, whatever else runs in the process.
/// Pass it by reference so the caller's copy advances.
/// </summary>
public struct ContentRandom
{
    private ulong _state;

    public ContentRandom(ulong seed)
    {
        _state = seed;
    }

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>A float in [-1, 1), the shape of white noise.</summary>
    public float NextSigned() => NextFloat() * 2f - 1f;
}
