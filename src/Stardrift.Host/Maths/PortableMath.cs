namespace Stardrift.Host.Maths;

/// <summary>
/// Sine, cosine, arc tangent, exponential, logarithm and power that give the same bits on every machine. The
/// runtime's own functions call the C library or the processor, whose last bit may differ from one machine to
/// another; these use only additions, multiplications, divisions, square roots and roundings, which IEEE 754 fixes
/// exactly, computed in double precision and rounded once to float (within one unit in the last place of the true
/// value). Everything the simulation turns or grows by goes through here, so a replay plays back to the same bits
/// wherever it runs.
/// </summary>
public static class PortableMath
{
    /// <summary>π/2 in two parts: the first with few enough bits that a whole multiple of it (below 2^20) is exact.</summary>
    private const double HalfPiHigh = 1.57079632673412561417e+00, HalfPiLow = 6.07710050650619224932e-11;
    private const double TwoOverPi = 0.63661977236758134308;
    private const double Pi = 3.14159265358979311600, HalfPi = 1.57079632679489655800;
    private const double Ln2High = 6.93147180369123816490e-01, Ln2Low = 1.90821492927058770002e-10, Ln2 = 0.69314718055994530942;
    private const double InvLn2 = 1.44269504088896338700;
    private const double Sqrt2 = 1.41421356237309514547;

    /// <summary>The sine of <paramref name="radians"/>.</summary>
    public static float Sin(float radians) => (float)SinCos(radians, out _);

    /// <summary>The cosine of <paramref name="radians"/>.</summary>
    public static float Cos(float radians)
    {
        SinCos(radians, out double c);
        return (float)c;
    }

    /// <summary>The sine and the cosine of <paramref name="radians"/> at once.</summary>
    public static (float Sin, float Cos) SinCos(float radians)
    {
        double s = SinCos(radians, out double c);
        return ((float)s, (float)c);
    }

    /// <summary>The sine and the cosine in double precision (inputs up to about a million radians reduce exactly).</summary>
    public static double SinCos(double x, out double cos)
    {
        if (!double.IsFinite(x))
        {
            cos = double.NaN;
            return double.NaN;
        }
        double q = Math.Round(x * TwoOverPi);
        double r = x - q * HalfPiHigh - q * HalfPiLow;
        double s = SinPoly(r), c = CosPoly(r);
        switch ((long)q & 3)
        {
            case 0: cos = c; return s;
            case 1: cos = -s; return c;
            case 2: cos = -c; return -s;
            default: cos = s; return -c;
        }
    }

    // Taylor series on |r| <= π/4, to the first term below 1e-18 of the value.
    private static double SinPoly(double r)
    {
        double z = r * r;
        double p = 1.0 / 355687428096000.0;            // 1/17!
        p = p * z - 1.0 / 1307674368000.0;             // 1/15!
        p = p * z + 1.0 / 6227020800.0;                // 1/13!
        p = p * z - 1.0 / 39916800.0;                  // 1/11!
        p = p * z + 1.0 / 362880.0;                    // 1/9!
        p = p * z - 1.0 / 5040.0;                      // 1/7!
        p = p * z + 1.0 / 120.0;
        p = p * z - 1.0 / 6.0;
        return r + r * z * p;
    }

    private static double CosPoly(double r)
    {
        double z = r * r;
        double p = 1.0 / 20922789888000.0;             // 1/16!
        p = p * z - 1.0 / 87178291200.0;               // 1/14!
        p = p * z + 1.0 / 479001600.0;                 // 1/12!
        p = p * z - 1.0 / 3628800.0;                   // 1/10!
        p = p * z + 1.0 / 40320.0;                     // 1/8!
        p = p * z - 1.0 / 720.0;
        p = p * z + 1.0 / 24.0;
        return 1.0 - 0.5 * z + z * z * p;
    }

    /// <summary>The arc tangent of <paramref name="x"/>, in -π/2 … π/2.</summary>
    public static float Atan(float x) => (float)Atan((double)x);

    /// <summary>The angle of the point (<paramref name="x"/>, <paramref name="y"/>) from the x axis, in -π … π.</summary>
    public static float Atan2(float y, float x) => (float)Atan2((double)y, x);

    /// <summary>The arc cosine of <paramref name="x"/>, in 0 … π; NaN outside -1 … 1.</summary>
    public static float Acos(float x) => (float)Acos((double)x);

    /// <summary>The arc cosine in double precision.</summary>
    public static double Acos(double x)
    {
        if (!(x >= -1.0 && x <= 1.0)) return double.NaN;
        return Atan2(Math.Sqrt((1.0 - x) * (1.0 + x)), x);
    }

    /// <summary>The arc tangent in double precision.</summary>
    public static double Atan(double x)
    {
        if (double.IsNaN(x)) return x;
        bool negative = x < 0;
        double t = Math.Abs(x);
        bool inverted = t > 1.0;
        if (double.IsPositiveInfinity(t)) return negative ? -HalfPi : HalfPi;
        if (inverted) t = 1.0 / t;
        // atan(t) = 2 atan(t / (1 + √(1 + t²))): twice, down to |t| <= tan(π/16).
        t /= 1.0 + Math.Sqrt(1.0 + t * t);
        t /= 1.0 + Math.Sqrt(1.0 + t * t);
        double z = t * t, p = 0.0;
        for (int n = 25; n >= 3; n -= 2) p = (((n >> 1) & 1) == 0 ? 1.0 : -1.0) / n + z * p;
        double a = 4.0 * (t + t * z * p);
        if (inverted) a = HalfPi - a;
        return negative ? -a : a;
    }

    /// <summary>The angle of the point in double precision.</summary>
    public static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (x == 0.0)
        {
            if (y == 0.0) return double.IsNegative(x) ? (double.IsNegative(y) ? -Pi : Pi) : y;
            return y > 0 ? HalfPi : -HalfPi;
        }
        if (double.IsInfinity(x) && double.IsInfinity(y))
        {
            double quarter = x > 0 ? Pi / 4 : 3 * Pi / 4;
            return y > 0 ? quarter : -quarter;
        }
        double a = Atan(y / x);
        if (x > 0) return a;
        return double.IsNegative(y) ? a - Pi : a + Pi;
    }

    /// <summary>e raised to <paramref name="x"/>.</summary>
    public static float Exp(float x) => (float)Exp((double)x);

    /// <summary>e raised to <paramref name="x"/> in double precision (for the range a float holds).</summary>
    public static double Exp(double x)
    {
        if (double.IsNaN(x)) return x;
        if (x > 709.0) return double.PositiveInfinity;
        if (x < -708.0) return 0.0;
        double k = Math.Round(x * InvLn2);
        double r = x - k * Ln2High - k * Ln2Low;
        return TwoTo((int)k) * ExpPoly(r);
    }

    // e^r on |r| <= ln2/2, Horner's rule on r/n: 1 + r(1 + r/2(1 + r/3(…))).
    private static double ExpPoly(double r)
    {
        double p = 1.0;
        for (int n = 18; n >= 1; n--) p = 1.0 + r / n * p;
        return p;
    }

    /// <summary>2 raised to a whole <paramref name="k"/> in -1022 … 1023, exactly.</summary>
    private static double TwoTo(int k) => BitConverter.Int64BitsToDouble((long)(k + 1023) << 52);

    /// <summary>The natural logarithm of <paramref name="x"/>.</summary>
    public static float Log(float x) => (float)Log((double)x);

    /// <summary>The natural logarithm in double precision (for positive normal numbers; 0 gives -∞, below 0 NaN).</summary>
    public static double Log(double x)
    {
        if (double.IsNaN(x) || x < 0) return double.NaN;
        if (x == 0) return double.NegativeInfinity;
        if (double.IsPositiveInfinity(x)) return x;
        long bits = BitConverter.DoubleToInt64Bits(x);
        int e = (int)((bits >> 52) & 0x7FF);
        if (e == 0) return Log(x * 18014398509481984.0) - 54 * Ln2;   // below the normal range: scaled by 2^54
        e -= 1023;
        double m = BitConverter.Int64BitsToDouble((bits & 0x000F_FFFF_FFFF_FFFFL) | 0x3FF0_0000_0000_0000L);
        if (m > Sqrt2)
        {
            m *= 0.5;
            e++;
        }
        // ln m = 2 (s + s³/3 + s⁵/5 + …) with s = (m - 1)/(m + 1), |s| <= 0.172.
        double s = (m - 1.0) / (m + 1.0), z = s * s, p = 0.0;
        for (int n = 23; n >= 3; n -= 2) p = 1.0 / n + z * p;
        return e * Ln2High + (2.0 * (s + s * z * p) + e * Ln2Low);
    }

    /// <summary><paramref name="x"/> raised to <paramref name="y"/>.</summary>
    public static float Pow(float x, float y)
    {
        if (y == 0f || x == 1f) return 1f;
        if (float.IsNaN(x) || float.IsNaN(y)) return float.NaN;
        if (x == 0f) return y > 0f ? 0f : float.PositiveInfinity;
        if (x < 0f)
        {
            if (MathF.Floor(y) != y) return float.NaN;
            float magnitude = Pow(-x, y);
            return MathF.Abs(y) < 16_777_216f && ((long)y & 1) != 0 ? -magnitude : magnitude;
        }
        return (float)Exp(y * Log((double)x));
    }
}
