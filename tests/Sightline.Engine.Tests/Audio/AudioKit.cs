/*
 * Builds the clips, sources and listeners that the audio tests share, and boils captured output
 * down to numbers to assert on. Source and Listener make the test's host current before they
 * create objects. Capture returns interleaved stereo, which Channel splits into one side for
 * CountNonZero or MaxAbs.
 */
using System.Numerics;
using Sightline.Engine.Audio;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.Audio;

/// <summary>Clips and sources for the audio tests.</summary>
internal static class AudioKit
{
    public static AudioClip Constant(float value, int frames, int channels = 1, int rate = AudioMixer.SampleRate)
    {
        // The array counts samples, not frames: 100 stereo frames take 200 floats.
        var data = new float[frames * channels];
        Array.Fill(data, value);
        return AudioClip.Create("constant", data, channels, rate);
    }

    public static AudioClip Sine(float hz, float seconds, int rate, float amplitude = 0.5f)
    {
        // The tone is not fitted to whole periods: 330 Hz for 0.37 s is 122.1 periods, so a looped
        // clip jumps at its seam.
        int frames = (int)MathF.Round(seconds * rate);
        var data = new float[frames];
        for (int i = 0; i < frames; i++) data[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / rate);
        return AudioClip.Create("sine", data, 1, rate);
    }

    public static AudioSource Source(TestHost t, AudioClip? clip, Vector3 position = default, Action<AudioSource>? configure = null)
    {
        t.Host.MakeCurrent();
        var go = new GameObject("speaker");
        go.Transform.Position = position;
        return go.AddComponent<AudioSource>(s =>
        {
            // Set before configure runs, so the callback may read or replace the clip.
            s.Clip = clip;
            configure?.Invoke(s);
        });
    }

    public static AudioListener Listener(TestHost t, Vector3 position = default, Quaternion? rotation = null)
    {
        t.Host.MakeCurrent();
        var go = new GameObject("ears");
        go.Transform.Position = position;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        return go.AddComponent<AudioListener>();
    }

    /// <summary>Captures what the mixer produces while <paramref name="run"/> steps the host.</summary>
    public static float[] Capture(TestHost t, Action run)
    {
        t.Host.Audio.StartCapture();
        run();
        return t.Host.Audio.StopCapture();
    }

    public static float[] Channel(float[] stereo, int channel)
    {
        var c = new float[stereo.Length / 2];
        // Frame i holds left at 2i and right at 2i + 1, so channel must be 0 or 1.
        for (int i = 0; i < c.Length; i++) c[i] = stereo[2 * i + channel];
        return c;
    }

    public static int CountNonZero(float[] samples)
    {
        int n = 0;
        // Negative zero counts as zero here, and NaN as non-zero.
        foreach (float s in samples) if (s != 0f) n++;
        return n;
    }

    public static float MaxAbs(float[] samples)
    {
        float m = 0f;
        foreach (float s in samples) m = MathF.Max(m, MathF.Abs(s));
        return m;
    }
}
