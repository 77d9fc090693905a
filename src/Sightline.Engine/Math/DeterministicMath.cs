using System.Numerics;

namespace Sightline.Engine;

/// <summary>
/// Maths that gives the same bits on every runtime, processor and C library, for everything the
/// simulation computes (replays and their verification elsewhere depend on it). The runtime's
/// transcendental functions come from the platform's C library, whose last bits vary between
/// versions and systems, and several System.Numerics routines (matrix transforms and inversion,
/// vector interpolation) use fused multiply-adds where the processor has them. Here every routine
/// is a fixed sequence of IEEE additions, multiplications, divisions and square roots in double
/// precision (each correctly rounded, so identical everywhere; the C# compiler and the JIT never
/// fuse a separate multiply and add), then rounded once to float.
/// <para>
/// Error bounds, against the exact function, before the final rounding to float: <see cref="Sin(double)"/>
/// and <see cref="Cos(double)"/> below 1e-15 absolute for |x| &lt; 1e6 (Cody–Waite reduction by π/2
/// in two parts, then Taylor polynomials to degree 17 / 18 on [−π/4, π/4], whose remainder is below
/// 1e-19); <see cref="Exp"/> below 2e-15 relative (reduction by ln 2, degree-14 polynomial on
/// [−ln2/2, ln2/2], exact scaling by a power of two); <see cref="Atan"/> below 1e-15 absolute
/// (reduction to |t| ≤ tan(π/12) by 1/x and the π/6 addition formula, odd Taylor polynomial to degree 31);
/// <see cref="Atan2(double, double)"/>, <see cref="Asin"/> and <see cref="Acos"/> inherit that bound. The float
/// results therefore agree with the exact value to within one unit in the last place.
/// </para>
/// </summary>
public static class DeterministicMath
{
    private const double PiOver2Hi = 1.5707963267341256;          // 33 significant bits of π/2
    private const double PiOver2Lo = 6.077100506506192e-11;       // π/2 − PiOver2Hi
    private const double TwoOverPi = 0.6366197723675814;
    private const double Ln2Hi = 0.6931471803691238;              // 33 significant bits of ln 2
    private const double Ln2Lo = 1.9082149292705877e-10;          // ln 2 − Ln2Hi
    private const double InvLn2 = 1.4426950408889634;
    private const double PiD = 3.141592653589793;
    private const double PiOver6 = 0.5235987755982989;
    private const double TanPiOver12 = 0.2679491924311227;
    private const double Sqrt3 = 1.7320508075688772;

    public static float Sin(float x) => (float)Sin((double)x);

    public static float Cos(float x) => (float)Cos((double)x);

    /// <summary>Sine and cosine of one angle (radians).</summary>
    public static (float Sin, float Cos) SinCos(float x) => ((float)Sin((double)x), (float)Cos((double)x));

    public static double Sin(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        double r = Reduce(x, out long quadrant);
        return (quadrant & 3) switch
        {
            0 => SinPoly(r),
            1 => CosPoly(r),
            2 => -SinPoly(r),
            _ => -CosPoly(r),
        };
    }

    public static double Cos(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        double r = Reduce(x, out long quadrant);
        return (quadrant & 3) switch
        {
            0 => CosPoly(r),
            1 => -SinPoly(r),
            2 => -CosPoly(r),
            _ => SinPoly(r),
        };
    }

    /// <summary>e to the power <paramref name="x"/>.</summary>
    public static float Exp(float x)
    {
        if (float.IsNaN(x)) return float.NaN;
        if (x > 89f) return float.PositiveInfinity;
        if (x < -104f) return 0f;
        double d = x;
        double k = Math.Round(d * InvLn2, MidpointRounding.ToEven);
        double r = d - k * Ln2Hi - k * Ln2Lo;
        // e^r by Horner's scheme on the Taylor coefficients 1/n!, n = 14 … 0.
        double p = 1.0 / 87178291200.0;
        p = p * r + 1.0 / 6227020800.0;
        p = p * r + 1.0 / 479001600.0;
        p = p * r + 1.0 / 39916800.0;
        p = p * r + 1.0 / 3628800.0;
        p = p * r + 1.0 / 362880.0;
        p = p * r + 1.0 / 40320.0;
        p = p * r + 1.0 / 5040.0;
        p = p * r + 1.0 / 720.0;
        p = p * r + 1.0 / 120.0;
        p = p * r + 1.0 / 24.0;
        p = p * r + 1.0 / 6.0;
        p = p * r + 0.5;
        p = p * r + 1.0;
        p = p * r + 1.0;
        return (float)Math.ScaleB(p, (int)k);
    }

    /// <summary>Arc tangent in radians, in [−π/2, π/2].</summary>
    public static double Atan(double x)
    {
        if (double.IsNaN(x)) return double.NaN;
        bool negative = x < 0;
        double a = negative ? -x : x;
        double result;
        if (double.IsPositiveInfinity(a)) result = PiD / 2;
        else if (a > 1.0) result = PiD / 2 - AtanUpToOne(1.0 / a);
        else result = AtanUpToOne(a);
        return negative ? -result : result;
    }

    /// <summary>The angle of (x, y) in radians, in [−π, π], with the runtime's conventions for zeros and infinities of finite inputs.</summary>
    public static float Atan2(float y, float x) => (float)Atan2((double)y, (double)x);

    public static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (x == 0)
        {
            if (y == 0) return double.IsNegative(x) ? (double.IsNegative(y) ? -PiD : PiD) : (double.IsNegative(y) ? -0.0 : 0.0);
            return y > 0 ? PiD / 2 : -PiD / 2;
        }
        double angle = Atan(y / x);
        if (x > 0) return angle;
        return double.IsNegative(y) ? angle - PiD : angle + PiD;
    }

    /// <summary>Arc sine in radians; NaN outside [−1, 1].</summary>
    public static float Asin(float x)
    {
        if (!(x >= -1f && x <= 1f)) return float.NaN;
        double d = x;
        return (float)Atan2(d, Math.Sqrt((1.0 - d) * (1.0 + d)));
    }

    /// <summary>Arc cosine in radians; NaN outside [−1, 1].</summary>
    public static float Acos(float x)
    {
        if (!(x >= -1f && x <= 1f)) return float.NaN;
        double d = x;
        return (float)Atan2(Math.Sqrt((1.0 - d) * (1.0 + d)), d);
    }

    /// <summary>The rotation of <paramref name="angle"/> radians about the unit <paramref name="axis"/>.</summary>
    public static Quaternion AxisAngle(Vector3 axis, float angle)
    {
        double half = angle * 0.5;
        float s = (float)Sin(half);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, (float)Cos(half));
    }

    /// <summary>Spherical interpolation from <paramref name="a"/> to <paramref name="b"/> along the shorter arc (t not clamped).</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        double cos = (double)a.X * b.X + (double)a.Y * b.Y + (double)a.Z * b.Z + (double)a.W * b.W;
        double sign = 1.0;
        if (cos < 0) { cos = -cos; sign = -1.0; }
        double wa, wb;
        if (cos > 1.0 - 1e-6)
        {
            wa = 1.0 - t;
            wb = t * sign;
        }
        else
        {
            double omega = Atan2(Math.Sqrt((1.0 - cos) * (1.0 + cos)), cos);
            double invSin = 1.0 / Sin(omega);
            wa = Sin((1.0 - t) * omega) * invSin;
            wb = Sin(t * omega) * invSin * sign;
        }
        return new Quaternion(
            (float)(wa * a.X + wb * b.X),
            (float)(wa * a.Y + wb * b.Y),
            (float)(wa * a.Z + wb * b.Z),
            (float)(wa * a.W + wb * b.W));
    }

    /// <summary>A point through a row-vector matrix (translation applied), as Vector3.Transform but never fused.</summary>
    public static Vector3 TransformPoint(Vector3 v, in Matrix4x4 m)
    {
        float x = v.X * m.M11 + v.Y * m.M21 + v.Z * m.M31 + m.M41;
        float y = v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32 + m.M42;
        float z = v.X * m.M13 + v.Y * m.M23 + v.Z * m.M33 + m.M43;
        return new Vector3(x, y, z);
    }

    /// <summary>A direction through a row-vector matrix (no translation), as Vector3.TransformNormal but never fused.</summary>
    public static Vector3 TransformDirection(Vector3 v, in Matrix4x4 m)
    {
        float x = v.X * m.M11 + v.Y * m.M21 + v.Z * m.M31;
        float y = v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32;
        float z = v.X * m.M13 + v.Y * m.M23 + v.Z * m.M33;
        return new Vector3(x, y, z);
    }

    /// <summary>Linear interpolation a + (b − a) t, never fused.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    /// <summary>The inverse of a 4 × 4 matrix by cofactors in double; false (and NaNs) when it is singular.</summary>
    public static bool Invert(in Matrix4x4 m, out Matrix4x4 result)
    {
        double a = m.M11, b = m.M12, c = m.M13, d = m.M14;
        double e = m.M21, f = m.M22, g = m.M23, h = m.M24;
        double i = m.M31, j = m.M32, k = m.M33, l = m.M34;
        double mm = m.M41, n = m.M42, o = m.M43, p = m.M44;
        double kp = k * p - l * o, jp = j * p - l * n, jo = j * o - k * n;
        double ip = i * p - l * mm, io = i * o - k * mm, inn = i * n - j * mm;
        double c11 = f * kp - g * jp + h * jo;
        double c12 = -(e * kp - g * ip + h * io);
        double c13 = e * jp - f * ip + h * inn;
        double c14 = -(e * jo - f * io + g * inn);
        double det = a * c11 + b * c12 + c * c13 + d * c14;
        if (Math.Abs(det) < double.Epsilon)
        {
            result = new Matrix4x4(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN,
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
            return false;
        }
        double inv = 1.0 / det;
        double gp = g * p - h * o, fp = f * p - h * n, fo = f * o - g * n;
        double ep = e * p - h * mm, eo = e * o - g * mm, en = e * n - f * mm;
        double gl = g * l - h * k, fl = f * l - h * j, fk = f * k - g * j;
        double el = e * l - h * i, ek = e * k - g * i, ej = e * j - f * i;
        result = new Matrix4x4(
            (float)(c11 * inv), (float)(-(b * kp - c * jp + d * jo) * inv), (float)((b * gp - c * fp + d * fo) * inv), (float)(-(b * gl - c * fl + d * fk) * inv),
            (float)(c12 * inv), (float)((a * kp - c * ip + d * io) * inv), (float)(-(a * gp - c * ep + d * eo) * inv), (float)((a * gl - c * el + d * ek) * inv),
            (float)(c13 * inv), (float)(-(a * jp - b * ip + d * inn) * inv), (float)((a * fp - b * ep + d * en) * inv), (float)(-(a * fl - b * el + d * ej) * inv),
            (float)(c14 * inv), (float)((a * jo - b * io + c * inn) * inv), (float)(-(a * fo - b * eo + c * en) * inv), (float)((a * fk - b * ek + c * ej) * inv));
        return true;
    }

    // x = quadrant · π/2 + r with |r| ≤ π/4 (a little more from rounding), π/2 taken in two parts
    // so k · PiOver2Hi is exact for |k| < 2^20.
    private static double Reduce(double x, out long quadrant)
    {
        double k = Math.Round(x * TwoOverPi, MidpointRounding.ToEven);
        quadrant = (long)k;
        return x - k * PiOver2Hi - k * PiOver2Lo;
    }

    private static double SinPoly(double r)
    {
        double r2 = r * r;
        double p = 1.0 / 355687428096000.0;          // 1/17!
        p = p * r2 - 1.0 / 1307674368000.0;          // 1/15!
        p = p * r2 + 1.0 / 6227020800.0;             // 1/13!
        p = p * r2 - 1.0 / 39916800.0;               // 1/11!
        p = p * r2 + 1.0 / 362880.0;                 // 1/9!
        p = p * r2 - 1.0 / 5040.0;
        p = p * r2 + 1.0 / 120.0;
        p = p * r2 - 1.0 / 6.0;
        return r + r * r2 * p;
    }

    private static double CosPoly(double r)
    {
        double r2 = r * r;
        double p = -1.0 / 6402373705728000.0;        // −1/18!
        p = p * r2 + 1.0 / 20922789888000.0;         // 1/16!
        p = p * r2 - 1.0 / 87178291200.0;            // 1/14!
        p = p * r2 + 1.0 / 479001600.0;              // 1/12!
        p = p * r2 - 1.0 / 3628800.0;                // 1/10!
        p = p * r2 + 1.0 / 40320.0;
        p = p * r2 - 1.0 / 720.0;
        p = p * r2 + 1.0 / 24.0;
        p = p * r2 - 0.5;
        return 1.0 + r2 * p;
    }

    // atan on [0, 1]: above tan(π/12) shifted by π/6, then the odd series to degree 31.
    private static double AtanUpToOne(double a)
    {
        double offset = 0.0;
        if (a > TanPiOver12)
        {
            a = (a * Sqrt3 - 1.0) / (a + Sqrt3);
            offset = PiOver6;
        }
        double a2 = a * a;
        double p = 1.0 / 31.0;
        for (int n = 29; n >= 3; n -= 2)
            p = p * -a2 + 1.0 / n;
        return offset + (a - a * a2 * p);
    }
}
