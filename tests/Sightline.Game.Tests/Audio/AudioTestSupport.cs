using Sightline.Engine;
using Sightline.Engine.Audio;

namespace Sightline.Game.Tests.Audio;

/// <summary>One voice as the mixer started it: which source, which clip, at what level and real time.</summary>
internal readonly record struct StartedVoice(AudioSource Source, string Clip, float Volume, double StartTime, float Pitch);

/// <summary>Writes down every voice the host's mixer starts sounding.</summary>
internal sealed class VoiceLog
{
    public readonly List<StartedVoice> Started = new();

    public VoiceLog(GameHost host) =>
        host.Audio.VoiceStarted += v => Started.Add(new StartedVoice(v.Source, v.Clip.Name, v.Volume, v.StartTime, v.Source.Pitch));

    public List<StartedVoice> Of(string clip) => Started.FindAll(v => v.Clip == clip);
}

internal static class TestClips
{
    /// <summary>A quiet 440 Hz tone of the given length, named so voices can be told apart.</summary>
    public static AudioClip Tone(string name, float seconds)
    {
        var data = new float[(int)MathF.Round(seconds * AudioMixer.SampleRate)];
        for (int i = 0; i < data.Length; i++) data[i] = 0.1f * MathF.Sin(2f * MathF.PI * 440f * i / AudioMixer.SampleRate);
        return AudioClip.Create(name, data, 1, AudioMixer.SampleRate);
    }
}
