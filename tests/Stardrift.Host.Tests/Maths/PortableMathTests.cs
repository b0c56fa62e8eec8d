/*
 * Checks PortableMath against the runtime's Math class and against fixed bit patterns. Theories
 * pass a function name with one or two arguments to Both, which computes our float and the
 * runtime's double result rounded to float; Ulps then measures how many representable floats lie
 * between them. Hand-picked edge inputs, seeded random sweeps and known inputs share that path,
 * with one unit as the limit. The known inputs must also match bit for bit, because a result may
 * stay inside the limit and still differ between machines.
 */
using Stardrift.Host.Maths;

namespace Stardrift.Host.Tests.Maths;

/// <summary>The machine-independent functions agree with the runtime's within a unit in the last place, and give fixed bits.</summary>
public class PortableMathTests
{
    /// <summary>Units in the last place between two floats (0 for the same value, large for different signs).</summary>
    private static long Ulps(float a, float b)
    {
        // Equality is tested before the bits are read, so +0 and -0 count as the same value and
        // equal infinities are 0 apart. NaN equals nothing, itself included, so it needs the next
        // line.
        if (a == b) return 0;
        if (float.IsNaN(a) || float.IsNaN(b)) return float.IsNaN(a) && float.IsNaN(b) ? 0 : long.MaxValue;
        static long Order(float f)
        {
            // Float bits are sign and magnitude, so negative floats sort backwards as integers.
            // Subtracting them from int.MinValue puts all floats on one rising line: -0 becomes 0,
            // the smallest negative float becomes -1, and -1f becomes -1065353216. The long keeps
            // differences exact: 1f and -1f are 2130706432 apart, and wider gaps would overflow an
            // int.
            int bits = BitConverter.SingleToInt32Bits(f);
            return bits < 0 ? int.MinValue - (long)bits : bits;
        }
        return Math.Abs(Order(a) - Order(b));
    }

    /// <summary>
    /// The third column is read by atan2 and pow alone; for the one-argument functions it is a
    /// filler 0. An entry's name must match an arm of Both, or the test throws.
    /// </summary>
    public static TheoryData<string, float, float> Values => new()
    {
        { "sin", 0f, 0f }, { "sin", 1e-30f, 0f }, { "sin", 0.5f, 0f }, { "sin", 1f, 0f }, { "sin", -2.5f, 0f },
        { "sin", MathF.PI, 0f }, { "sin", MathF.PI / 2f, 0f }, { "sin", 100f, 0f }, { "sin", -12345.678f, 0f },
        { "sin", 1e6f, 0f },
        { "cos", 0f, 0f }, { "cos", 0.25f, 0f }, { "cos", 1f, 0f }, { "cos", -3f, 0f }, { "cos", MathF.PI / 2f, 0f },
        { "cos", 71f * 2.37f, 0f }, { "cos", 4000.5f, 0f },
        { "atan2", 1f, 1f }, { "atan2", -1f, 1f }, { "atan2", 1f, -1f }, { "atan2", -1f, -1f }, { "atan2", 0f, -1f },
        { "atan2", 3f, 0f }, { "atan2", -3f, 0f }, { "atan2", 1e-20f, 1f }, { "atan2", 1f, 1e-20f }, { "atan2", 0.3f, 0.7f },
        { "atan2", -2e5f, 3f }, { "atan2", 0f, 0f },
        { "atan", 0.1f, 0f }, { "atan", 1f, 0f }, { "atan", -7f, 0f }, { "atan", 1e30f, 0f },
        { "acos", 1f, 0f }, { "acos", -1f, 0f }, { "acos", 0f, 0f }, { "acos", 0.999999f, 0f }, { "acos", -0.3f, 0f },
        { "exp", 0f, 0f }, { "exp", 1f, 0f }, { "exp", -1f, 0f }, { "exp", 10.5f, 0f }, { "exp", -50f, 0f }, { "exp", 88f, 0f },
        { "exp", -0.001f, 0f },
        { "log", 1f, 0f }, { "log", 2f, 0f }, { "log", 0.5f, 0f }, { "log", 1e-30f, 0f }, { "log", 3.4e38f, 0f },
        { "log", 1.0001f, 0f },
        { "pow", 10f, -1.5f }, { "pow", 2f, 0.5f }, { "pow", 10f, 0f }, { "pow", 1.3f, 4f }, { "pow", 0.97f, 120f },
        { "pow", -2f, 3f }, { "pow", -2f, 2f }, { "pow", 0f, 2f }, { "pow", 2f, 127f },
    };

    /// <summary>
    /// The reference is computed in double and rounded once to float, so it is a finer yardstick
    /// than a float computation would be. Ours comes first in the tuple, and the failure messages
    /// rely on that order.
    /// </summary>
    private static (float Ours, float Runtime) Both(string f, float a, float b) => f switch
    {
        "sin" => (PortableMath.Sin(a), (float)Math.Sin(a)),
        "cos" => (PortableMath.Cos(a), (float)Math.Cos(a)),
        "atan2" => (PortableMath.Atan2(a, b), (float)Math.Atan2(a, b)),
        "atan" => (PortableMath.Atan(a), (float)Math.Atan(a)),
        "acos" => (PortableMath.Acos(a), (float)Math.Acos(a)),
        "exp" => (PortableMath.Exp(a), (float)Math.Exp(a)),
        "log" => (PortableMath.Log(a), (float)Math.Log(a)),
        "pow" => (PortableMath.Pow(a, b), (float)Math.Pow(a, b)),
        _ => throw new ArgumentOutOfRangeException(nameof(f)),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Each_function_is_within_a_unit_in_the_last_place_of_the_runtimes_double_precision_value(string f, float a, float b)
    {
        var (ours, runtime) = Both(f, a, b);
        Assert.True(Ulps(ours, runtime) <= 1, $"{f}({a:R}, {b:R}) = {ours:R}, the runtime says {runtime:R}");
    }

    [Theory]
    [InlineData("sin", -8f, 8f)]
    [InlineData("sin", -2000f, 2000f)]
    [InlineData("cos", -8f, 8f)]
    [InlineData("atan2", -4f, 4f)]
    [InlineData("acos", -1f, 1f)]
    [InlineData("exp", -80f, 80f)]
    [InlineData("log", 1e-6f, 1e6f)]
    [InlineData("pow", 0.01f, 12f)]
    public void Across_a_range_no_value_is_off_by_more_than_a_unit_in_the_last_place(string f, float from, float to)
    {
        // The fixed seed repeats the same inputs on each run, so a reported failure can be
        // reproduced.
        var rng = new Random(5);
        long worst = 0;
        string worstAt = "";
        for (int i = 0; i < 20_000; i++)
        {
            float a = from + (to - from) * rng.NextSingle();
            // The second argument shares the first's range for atan2, while pow draws exponents
            // from -6 up to 6. With bases from 0.01 to 12 the powers stay well inside float range:
            // 0.01 to the -6 is about 1e12.
            float b = f == "atan2" ? from + (to - from) * rng.NextSingle() : f == "pow" ? -6f + 12f * rng.NextSingle() : 0f;
            var (ours, runtime) = Both(f, a, b);
            // Infinite and zero references are left out of the sweep's measure; zero results are
            // covered by entries in Values such as sin 0.
            if (float.IsInfinity(runtime) || runtime == 0f) continue;
            long ulps = Ulps(ours, runtime);
            // Keeping the largest error lets one assertion after the loop name the worst input,
            // not merely the first one over the limit.
            if (ulps > worst) (worst, worstAt) = (ulps, $"{f}({a:R}, {b:R}) = {ours:R}, the runtime says {runtime:R}");
        }
        Assert.True(worst <= 1, worstAt);
    }

    /// <summary>
    /// The bits these inputs give, taken once and fixed here: a machine, runtime or compiler that rounds one
    /// operation another way changes them, and replays from elsewhere would stop verifying.
    /// </summary>
    public static TheoryData<string, float, float, uint> KnownBits => new()
    {
        { "sin", 1f, 0f, 0x3F576AA4 },
        { "sin", 0.3f, 0f, 0x3E974E6D },
        { "sin", -100f, 0f, 0x3F01A12E },
        { "cos", 1f, 0f, 0x3F0A5140 },
        { "cos", 2.5f, 0f, 0xBF4D17BF },
        { "atan2", 0.3f, -0.7f, 0x402F261B },
        { "acos", 0.2f, 0f, 0x3FAF49C2 },
        { "exp", 2.5f, 0f, 0x4142EB7F },
        { "log", 7f, 0f, 0x3FF91395 },
        { "pow", 0.9f, 7.5f, 0x3EE85235 },
    };

    [Theory]
    [MemberData(nameof(KnownBits))]
    public void Known_inputs_give_the_same_bits_everywhere(string f, float a, float b, uint bits)
    {
        var (ours, runtime) = Both(f, a, b);
        // Compared as eight hex digits, so a failure prints both bit patterns in the form used by
        // the table.
        Assert.Equal($"{bits:X8}", $"{BitConverter.SingleToUInt32Bits(ours):X8}");
        // The pinned bits are themselves held to the runtime's value, so replacing them with those
        // of a less accurate result would still fail here.
        Assert.True(Ulps(ours, runtime) <= 1, $"{f}({a:R}, {b:R}) = {ours:R}, the runtime says {runtime:R}");
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Sine_and_cosine_of_what_is_no_angle_are_not_a_number(float x)
    {
        Assert.True(float.IsNaN(PortableMath.Sin(x)));
        Assert.True(float.IsNaN(PortableMath.Cos(x)));
    }
}
