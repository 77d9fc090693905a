using System.Numerics;

namespace Sightline.Engine.Audio;

/// <summary>
/// Mixes every voice of every source into one stereo float stream at <see cref="SampleRate"/> Hz.
/// <para>
/// Each frame the host calls <see cref="MixFrame"/> with the frame's real time; the mixer keeps the
/// total of those times and mixes exactly the frames that bring its output to
/// round(total × 48 000) (the total is rounded, never the single frame, so nothing drifts). Voices
/// started during a frame begin at the start of that frame's block. The block goes to a ring
/// buffer the window drains with <see cref="Read"/>, and to the capture when one is running.
/// </para>
/// <para>
/// The sum is hard-clamped to [−1, 1]: below full scale the output is exactly the linear sum, which
/// keeps volumes measurable. Same frame times and same calls give the same samples, bit for bit.
/// Voices are pooled and the mix buffers are fixed, so a warm mixer allocates nothing per frame.
/// </para>
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 48000;

    /// <summary>Frames mixed per inner pass; a frame's block is mixed in passes of this size.</summary>
    private const int ChunkFrames = 512;

    /// <summary>Frames over which a gain change glides (5 ms).</summary>
    private const int RampFrames = 240;

    /// <summary>Frames the ring holds before the oldest are overwritten (0.5 s).</summary>
    private const int RingFrames = SampleRate / 2;

    private readonly GameHost _host;
    private readonly List<AudioVoice> _voices = new(64);
    private readonly Stack<AudioVoice> _pool = new(64);
    private readonly List<AudioListener> _listeners = new(2);
    private readonly float[] _chunk = new float[ChunkFrames * 2];
    private readonly AudioRingBuffer _ring = new(RingFrames);
    private float[] _capture = [];
    private int _captureLength;
    private bool _capturing;
    private double _elapsedSeconds;
    private long _mixedFrames;
    private long _frameSerial;
    private float _masterVolume = 1f;
    private int _activeVoices;

    // The listener's pose for the frame being mixed.
    private bool _hasListener;
    private Vector3 _listenerPosition;
    private Vector3 _listenerRight;

    internal AudioMixer(GameHost host)
    {
        _host = host;
        for (int i = 0; i < 32; i++) _pool.Push(new AudioVoice());
    }

    /// <summary>
    /// Raised while mixing, when a voice plays its first sample (a delayed voice when its delay has
    /// run out). Handlers may start and stop voices; an exception from one is logged and mixing goes on.
    /// </summary>
    public event Action<AudioVoiceInfo>? VoiceStarted;

    /// <summary>Global gain applied to every voice (like a listener volume), clamped to 0–1. Default 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Voices sounding or waiting for their delay, over all sources (paused ones included).</summary>
    public int ActiveVoiceCount => _activeVoices;

    /// <summary>Frames mixed since the host started: the stream position of the next sample.</summary>
    public long MixedFrames => _mixedFrames;

    /// <summary>The listener positioned sources are heard from, or null (everything plays as plain stereo).</summary>
    public AudioListener? ActiveListener => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>Mixed frames waiting in the ring buffer for <see cref="Read"/>.</summary>
    public int BufferedFrames => _ring.Count;

    /// <summary>Frames the ring buffer holds; older unread frames are overwritten.</summary>
    public int BufferCapacityFrames => _ring.CapacityFrames;

    /// <summary>
    /// Moves up to <c>stereoInterleaved.Length / 2</c> mixed frames (left, right, left, right …) out
    /// of the ring buffer, oldest first. Returns the number of frames (not floats) copied.
    /// </summary>
    public int Read(Span<float> stereoInterleaved) => _ring.Read(stereoInterleaved);

    /// <summary>Drops up to <paramref name="frames"/> of the oldest buffered frames (to cut latency).</summary>
    public void DiscardBuffered(int frames) => _ring.Discard(frames);

    /// <summary>Starts recording everything mixed from now on (discarding an earlier recording).</summary>
    public void StartCapture()
    {
        _capturing = true;
        _captureLength = 0;
    }

    public bool IsCapturing => _capturing;

    /// <summary>The interleaved stereo samples captured so far.</summary>
    public ReadOnlySpan<float> Captured => _capture.AsSpan(0, _captureLength);

    /// <summary>Ends the recording and returns its interleaved stereo samples.</summary>
    public float[] StopCapture()
    {
        _capturing = false;
        float[] result = _capture.AsSpan(0, _captureLength).ToArray();
        _captureLength = 0;
        return result;
    }

    /// <summary>Adds every voice that is sounding or waiting for its delay, in mixing order.</summary>
    public void GetActiveVoices(List<AudioVoiceInfo> results) => GetActiveVoices(results, null);

    internal void GetActiveVoices(List<AudioVoiceInfo> results, AudioSource? only)
    {
        foreach (AudioVoice v in _voices)
        {
            if (v.Released || (only is not null && !ReferenceEquals(v.Source, only))) continue;
            results.Add(v.ToInfo());
        }
    }

    internal void AddListener(AudioListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, float delaySeconds)
    {
        AudioVoice v = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        v.Reset();
        v.Source = source;
        v.Clip = clip;
        v.IsOneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.DelayFrames = (long)Math.Round((double)delaySeconds * SampleRate, MidpointRounding.AwayFromZero);
        v.ScheduledTime = _host.Time.UnscaledTimeAsDouble + v.DelayFrames / (double)SampleRate;
        _voices.Add(v);
        _activeVoices++;
        if (oneShot) source.OneShotCount++;
        else source.MainVoice = v;
        return v;
    }

    /// <summary>Ends a voice at once; it goes back to the pool when no mixing pass is running.</summary>
    internal void Release(AudioVoice v)
    {
        if (v.Released) return;
        v.Released = true;
        _activeVoices--;
        AudioSource? s = v.Source;
        if (s is null) return;
        if (v.IsOneShot) s.OneShotCount--;
        else if (ReferenceEquals(s.MainVoice, v)) s.MainVoice = null;
    }

    internal void ReleaseAll(AudioSource source)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (!_voices[i].Released && ReferenceEquals(_voices[i].Source, source)) Release(_voices[i]);
    }

    /// <summary>Mixes the audio of one frame of <paramref name="seconds"/> real time.</summary>
    internal void MixFrame(float seconds)
    {
        if (seconds > 0f && float.IsFinite(seconds)) _elapsedSeconds += seconds;
        long target = (long)Math.Round(_elapsedSeconds * SampleRate, MidpointRounding.AwayFromZero);
        long remaining = target - _mixedFrames;
        _frameSerial++;
        ReturnReleased();
        ReadListener();
        while (remaining > 0)
        {
            int n = (int)Math.Min(remaining, ChunkFrames);
            Span<float> block = _chunk.AsSpan(0, n * 2);
            block.Clear();
            // Index loop: a VoiceStarted handler may add voices, which then mix from this pass on.
            for (int i = 0; i < _voices.Count; i++) MixVoice(_voices[i], n);
            FullScaleClamp.Apply(block);
            _ring.Write(block);
            if (_capturing) AppendCapture(block);
            _mixedFrames += n;
            remaining -= n;
        }
        ReturnReleased();
    }

    private void ReadListener()
    {
        AudioListener? l = ActiveListener;
        _hasListener = l is not null;
        if (l is null) return;
        _listenerPosition = l.Transform.Position;
        _listenerRight = l.Transform.Right;
    }

    private void ReturnReleased()
    {
        int w = 0;
        for (int r = 0; r < _voices.Count; r++)
        {
            AudioVoice v = _voices[r];
            if (v.Released)
            {
                v.Reset();
                _pool.Push(v);
                continue;
            }
            _voices[w++] = v;
        }
        if (w < _voices.Count) _voices.RemoveRange(w, _voices.Count - w);
    }

    private void MixVoice(AudioVoice v, int frames)
    {
        if (v.Released) return;
        AudioSource src = v.Source!;
        AudioClip clip = v.Clip!;
        if (src.IsDestroyed || !src.IsActiveAndEnabled)
        {
            Release(v);
            return;
        }
        if (src.IsPaused) return;
        int offset = 0;
        if (v.DelayFrames > 0)
        {
            if (v.DelayFrames >= frames)
            {
                v.DelayFrames -= frames;
                return;
            }
            offset = (int)v.DelayFrames;
            v.DelayFrames = 0;
        }
        if (!v.Started)
        {
            v.Started = true;
            v.StartSample = _mixedFrames + offset;
            v.StartVolume = src.Volume * v.VolumeScale;
            RaiseVoiceStarted(v);
            if (v.Released) return;
        }
        if (v.TargetSerial != _frameSerial) UpdateTargetGain(v, src);
        if (clip.Samples == 0)
        {
            Release(v);
            return;
        }
        float pitch = src.Pitch;
        if (!(pitch > 0f)) return;

        double step = (double)pitch * clip.Frequency / SampleRate;
        bool loop = !v.IsOneShot && src.Loop;
        bool finished = VoiceBlockRenderer.Render(v, clip, step, loop, _chunk, offset, frames);
        if (finished) Release(v);
    }

    private void RaiseVoiceStarted(AudioVoice v)
    {
        if (VoiceStarted is null) return;
        try
        {
            VoiceStarted(v.ToInfo());
        }
        catch (Exception ex)
        {
            // A listener's fault must not cost the frame its audio (nor the rest of the frame).
            _host.Log.Exception(ex, "AudioMixer.VoiceStarted");
        }
    }

    /// <summary>Works out the voice's gains for this frame and starts a glide towards them.</summary>
    private void UpdateTargetGain(AudioVoice v, AudioSource src)
    {
        v.TargetSerial = _frameSerial;
        float gain = src.Mute ? 0f : src.Volume * v.VolumeScale * _masterVolume;
        float left = 1f, right = 1f;
        float blend = src.SpatialBlend;
        if (_hasListener && blend > 0f)
        {
            Vector3 offset = src.Transform.Position - _listenerPosition;
            float distance = offset.Length();
            float min = src.MinDistance;
            float rolloff = distance <= min ? 1f : min / MathF.Min(distance, src.EffectiveMaxDistance);
            float pan = distance > 1e-6f ? Vector3.Dot(offset / distance, _listenerRight) * blend : 0f;
            gain *= 1f + (rolloff - 1f) * blend;
            if (pan > 0f) left = 1f - pan;
            else right = 1f + pan;
        }
        float tl = gain * left, tr = gain * right;
        v.TargetL = tl;
        v.TargetR = tr;
        if (!v.HasGain)
        {
            v.HasGain = true;
            v.GainL = tl;
            v.GainR = tr;
            v.RampLeft = 0;
        }
        else if (v.GainL != tl || v.GainR != tr)
        {
            v.StepL = (tl - v.GainL) / RampFrames;
            v.StepR = (tr - v.GainR) / RampFrames;
            v.RampLeft = RampFrames;
        }
    }

    private void AppendCapture(ReadOnlySpan<float> block)
    {
        if (_captureLength + block.Length > _capture.Length)
            Array.Resize(ref _capture, Math.Max(_capture.Length * 2, Math.Max(_captureLength + block.Length, SampleRate * 2)));
        block.CopyTo(_capture.AsSpan(_captureLength));
        _captureLength += block.Length;
    }
}
