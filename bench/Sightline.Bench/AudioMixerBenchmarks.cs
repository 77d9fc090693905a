using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sightline.Engine;
using Sightline.Engine.Audio;
using Sightline.TestSupport;

namespace Sightline.Bench;

/// <summary>
/// One 60 fps frame (800 stereo frames) of a host whose only work is audio, in three mixes:
/// <list type="bullet">
/// <item>16 voices: looping clips at several sample rates and pitches, half of them positioned and
/// moving, plus one-shots (every resampling path);</item>
/// <item>silence: a listener and nothing playing, as in a training scene between shots (what is
/// left is the mixer's own work per frame: the block, its clamp and the ring);</item>
/// <item>firing: what a training scene mixes while the fire button is held: a positioned gun
/// source starting a 0.4 s shot every 8 frames and a plain source a 0.3 s hit sound with it,
/// mono 48 kHz clips at pitch 1, about five voices at once.</item>
/// </list>
/// Allocations must stay at zero once warm.
/// </summary>
[MemoryDiagnoser]
public class AudioMixerBenchmarks
{
    private TestHost _host = null!;
    private AudioSource[] _sources = null!;
    private AudioClip _shot = null!;
    private AudioClip _hit = null!;
    private int _frame;

    [GlobalSetup(Target = nameof(MixOneFrameOf16Voices))]
    public void SetupSixteenVoices()
    {
        _host = new TestHost();
        _host.Host.MakeCurrent();
        new GameObject("ears").AddComponent<AudioListener>();
        int[] rates = [48000, 44100, 22050, 32000];
        _sources = new AudioSource[12];
        for (int i = 0; i < _sources.Length; i++)
        {
            var go = new GameObject("speaker " + i);
            go.Transform.Position = new Vector3(i - 6f, 0f, 3f + i);
            AudioClip clip = Tone(220f + 55f * i, 0.5f + 0.1f * i, rates[i % rates.Length], stereo: i % 3 == 0);
            AudioSource s = go.AddComponent<AudioSource>(s =>
            {
                s.Clip = clip;
                s.Loop = true;
                s.SpatialBlend = i % 2;
                s.Pitch = 0.9f + 0.02f * i;
                s.Volume = 0.3f;
            });
            s.Play();
            _sources[i] = s;
        }
        _shot = Tone(1000f, 2f, 48000, stereo: false);
        for (int i = 0; i < 4; i++) _sources[i].PlayOneShot(_shot, 0.5f); // 12 clips + 4 one-shots = 16 voices
        _host.Step(60, 1f / 60f);
    }

    [GlobalSetup(Target = nameof(MixOneSilentFrame))]
    public void SetupSilence()
    {
        _host = new TestHost();
        _host.Host.MakeCurrent();
        new GameObject("ears").AddComponent<AudioListener>();
        _host.Step(60, 1f / 60f);
    }

    [GlobalSetup(Target = nameof(MixOneFrameWhileFiring))]
    public void SetupFiring()
    {
        _host = new TestHost();
        _host.Host.MakeCurrent();
        new GameObject("ears").AddComponent<AudioListener>();
        var gun = new GameObject("gun");
        gun.Transform.Position = new Vector3(0.3f, -0.2f, 0.5f);
        var fx = new GameObject("fx");
        _sources =
        [
            gun.AddComponent<AudioSource>(s => { s.SpatialBlend = 1f; s.MinDistance = 1f; s.MaxDistance = 50f; }),
            fx.AddComponent<AudioSource>(s => s.Volume = 0.8f),
        ];
        _shot = Tone(180f, 0.4f, 48000, stereo: false);
        _hit = Tone(900f, 0.3f, 48000, stereo: false);
        for (int i = 0; i < 60; i++) MixOneFrameWhileFiring();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int MixOneFrameOf16Voices()
    {
        _frame++;
        for (int i = 1; i < _sources.Length; i += 2)
            _sources[i].Transform.Position += new Vector3(MathF.Sin(_frame * 0.1f) * 0.05f, 0f, 0f);
        // Keep four one-shots sounding without their number growing.
        if (_host.Host.Audio.ActiveVoiceCount < 16) _sources[_frame % 4].PlayOneShot(_shot, 0.5f);
        return MixFrame();
    }

    [Benchmark]
    public int MixOneSilentFrame() => MixFrame();

    [Benchmark]
    public int MixOneFrameWhileFiring()
    {
        if (_frame++ % 8 == 0)
        {
            _sources[0].PlayOneShot(_shot);
            _sources[1].PlayOneShot(_hit);
        }
        return MixFrame();
    }

    private int MixFrame()
    {
        _host.Step(1, 1f / 60f);
        _host.Host.Audio.DiscardBuffered(int.MaxValue);
        return _host.Host.Audio.ActiveVoiceCount;
    }

    private static AudioClip Tone(float hz, float seconds, int rate, bool stereo)
    {
        int frames = (int)(seconds * rate);
        int ch = stereo ? 2 : 1;
        var data = new float[frames * ch];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < ch; c++) data[i * ch + c] = 0.5f * MathF.Sin(2f * MathF.PI * hz * (1f + 0.01f * c) * i / rate);
        return AudioClip.Create("tone " + hz, data, ch, rate);
    }
}
