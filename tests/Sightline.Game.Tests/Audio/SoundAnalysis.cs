namespace Sightline.Game.Tests.Audio;

/// <summary>
/// Measures of a mono 48 kHz signal: level, offset, energy over time, and a Hann-windowed
/// spectrum read by Goertzel at chosen frequencies (dominant pitch, band energy, centroid).
/// Times are seconds from the start of the signal.
/// </summary>
internal static class SoundAnalysis
{
    public const int Rate = 48000;

    public static float Peak(float[] x)
    {
        float p = 0f;
        foreach (float s in x) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    public static double Mean(float[] x)
    {
        double sum = 0;
        foreach (float s in x) sum += s;
        return sum / x.Length;
    }

    public static double Energy(float[] x, float from, float to)
    {
        (int a, int b) = Range(x, from, to);
        double e = 0;
        for (int i = a; i < b; i++) e += (double)x[i] * x[i];
        return e;
    }

    public static double Rms(float[] x, float from, float to)
    {
        (int a, int b) = Range(x, from, to);
        return b > a ? Math.Sqrt(Energy(x, from, to) / (b - a)) : 0;
    }

    /// <summary>Power at <paramref name="hz"/> of the Hann-windowed segment.</summary>
    public static double Power(float[] x, float from, float to, double hz)
    {
        (int a, int b) = Range(x, from, to);
        int n = b - a;
        double coeff = 2 * Math.Cos(2 * Math.PI * hz / Rate);
        double s1 = 0, s2 = 0;
        for (int i = 0; i < n; i++)
        {
            double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
            double s = x[a + i] * w + coeff * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        return s1 * s1 + s2 * s2 - coeff * s1 * s2;
    }

    /// <summary>The strongest frequency of the segment between the bounds: a 10 Hz scan, refined to 0.5 Hz.</summary>
    public static double DominantFrequency(float[] x, float from, float to, double minHz = 50, double maxHz = 12000)
    {
        double best = minHz, bestPower = -1;
        for (double f = minHz; f <= maxHz; f += 10) Consider(f);
        double coarse = best;
        for (double f = coarse - 10; f <= coarse + 10; f += 0.5) Consider(f);
        return best;

        void Consider(double f)
        {
            double p = Power(x, from, to, f);
            if (p <= bestPower) return;
            bestPower = p;
            best = f;
        }
    }

    /// <summary>Spectral power summed on a grid from <paramref name="lowHz"/> to <paramref name="highHz"/>.</summary>
    public static double BandPower(float[] x, float from, float to, double lowHz, double highHz, double stepHz = 25)
    {
        double sum = 0;
        for (double f = lowHz; f <= highHz; f += stepHz) sum += Power(x, from, to, f);
        return sum;
    }

    /// <summary>Power-weighted mean frequency of the segment, 50 Hz – 16 kHz.</summary>
    public static double Centroid(float[] x, float from, float to)
    {
        double weighted = 0, total = 0;
        for (double f = 50; f <= 16000; f += 50)
        {
            double p = Power(x, from, to, f);
            weighted += f * p;
            total += p;
        }
        return weighted / total;
    }

    /// <summary>
    /// Separate sound events: the 2 ms envelope rises above a quarter of its maximum after
    /// having fallen below a tenth of it (the first rise counts too).
    /// </summary>
    public static int CountEvents(float[] x)
    {
        const int Hop = 96;
        var env = new List<double>();
        for (int i = 0; i + Hop <= x.Length; i += Hop)
        {
            double e = 0;
            for (int k = 0; k < Hop; k++) e += (double)x[i + k] * x[i + k];
            env.Add(Math.Sqrt(e / Hop));
        }
        double max = env.Max();
        int events = 0;
        bool armed = true;
        foreach (double e in env)
        {
            if (armed && e > 0.25 * max)
            {
                events++;
                armed = false;
            }
            else if (!armed && e < 0.1 * max)
            {
                armed = true;
            }
        }
        return events;
    }

    private static (int A, int B) Range(float[] x, float from, float to)
    {
        int a = Math.Clamp((int)Math.Round(from * Rate), 0, x.Length);
        int b = Math.Clamp((int)Math.Round(to * Rate), a, x.Length);
        return (a, b);
    }
}
