/*
 * Script calls change a `SourceState` or add a `Voice`, and `MixFrame` then turns a frame time
 * into samples appended to `Output`. Each pass clears the chunk, lets `MixVoice` add every voice
 * to it, clamps, and drops the ended voices. `UpdateTargetGain` runs at most once per voice and
 * frame, so changes made between frames are heard from the next `MixFrame` on. Expressions keep
 * their order and their float or double types, because the result is compared bit for bit.
 */
using Sightline.Engine.Audio;

namespace Sightline.Engine.Tests.Audio;

/// <summary>
/// The mixer's rules for plain sources written out the simplest way, sample by sample, as the
/// oracle the mixer's output is compared with bit for bit: the frame's block from the running total
/// of frame times, passes of 512 frames, delays counted in output frames, the gain glide over 240
/// frames towards each frame's target, linear interpolation at a double position, the loop wrap and
/// the clip's end, then every sample clamped with <see cref="Math.Clamp(float, float, float)"/>.
/// </summary>
internal sealed class ReferenceMixer : IAudioScript
{
    private const int ChunkFrames = 512;
    private const int RampFrames = 240;

    private readonly List<SourceState> _sources = [];
    private readonly List<Voice> _voices = [];
    private readonly List<float> _output = [];
    private readonly float[] _chunk = new float[ChunkFrames * 2];
    private double _elapsedSeconds;
    private long _mixedFrames;
    /// <summary>
    /// Numbers the `MixFrame` calls, so a voice can tell the first pass of a frame from later ones.
    /// </summary>
    private long _frameSerial;

    public float[] Output => [.. _output];

    public int AddSource(bool loop = false, float volume = 1f, float pitch = 1f, int side = 0)
    {
        _sources.Add(new SourceState { Loop = loop, Volume = Math.Clamp(volume, 0f, 1f), Pitch = pitch, Pan = side });
        // Sources are not removed, so the index stays valid as the source's number.
        return _sources.Count - 1;
    }

    public void Play(int source, AudioClip clip, float delay = 0f)
    {
        // A source has one clip voice at most: a new `Play` cuts off the old one, while its
        // one-shots sound on.
        _voices.RemoveAll(v => v.Source == _sources[source] && !v.IsOneShot);
        _voices.Add(new Voice(_sources[source], clip, false, 1f, (long)Math.Round((double)delay * AudioMixer.SampleRate, MidpointRounding.AwayFromZero)));
    }

    public void PlayOneShot(int source, AudioClip clip, float volumeScale = 1f) =>
        _voices.Add(new Voice(_sources[source], clip, true, float.IsNaN(volumeScale) || volumeScale < 0f ? 0f : volumeScale, 0));

    public void SetVolume(int source, float volume) => _sources[source].Volume = Math.Clamp(volume, 0f, 1f);

    public void SetPitch(int source, float pitch) => _sources[source].Pitch = pitch;

    public void SetMute(int source, bool mute) => _sources[source].Mute = mute;

    public void MixFrame(float seconds)
    {
        if (seconds > 0f && float.IsFinite(seconds)) _elapsedSeconds += seconds;
        // Rounding the running total keeps errors from piling up. Frames worth 100.4 samples each
        // give totals 100, 201 and 301, so blocks of 100, 101 and 100.
        long remaining = (long)Math.Round(_elapsedSeconds * AudioMixer.SampleRate, MidpointRounding.AwayFromZero) - _mixedFrames;
        _frameSerial++;
        while (remaining > 0)
        {
            // A block of 800 frames is mixed as 512 and then 288.
            int n = (int)Math.Min(remaining, ChunkFrames);
            Array.Clear(_chunk);
            foreach (Voice v in _voices) MixVoice(v, n);
            for (int i = 0; i < n * 2; i++) _output.Add(Math.Clamp(_chunk[i], -1f, 1f));
            _voices.RemoveAll(v => v.Ended);
            _mixedFrames += n;
            remaining -= n;
        }
    }

    private void MixVoice(Voice v, int frames)
    {
        int offset = 0;
        if (v.DelayFrames > 0)
        {
            // A delay of 600 uses up a pass of 512 and leaves 88, so the voice enters at frame 88
            // of the next pass.
            if (v.DelayFrames >= frames)
            {
                v.DelayFrames -= frames;
                return;
            }
            offset = (int)v.DelayFrames;
            v.DelayFrames = 0;
        }
        // Reached only once the delay is over, so a delayed voice takes its first gain from the
        // source's state at that time.
        if (v.TargetSerial != _frameSerial) UpdateTargetGain(v);
        float pitch = v.Source.Pitch;
        // Written as a negation so that NaN stops here too. The voice keeps its position and goes
        // on when the pitch is positive again.
        if (!(pitch > 0f)) return;
        AudioClip clip = v.Clip;
        float[] data = clip.Data.ToArray();
        int length = clip.Samples;
        bool loop = !v.IsOneShot && v.Source.Loop;
        double step = (double)pitch * clip.Frequency / AudioMixer.SampleRate;
        for (int k = offset; k < frames; k++)
        {
            int i = (int)v.Position;
            float f = (float)(v.Position - i);
            int j = i + 1;
            // After the last sample a loop blends towards the first one, while a single play holds
            // the last.
            if (j >= length) j = loop ? 0 : i;
            if (v.RampLeft > 0)
            {
                v.GainL += v.StepL;
                v.GainR += v.StepR;
                if (--v.RampLeft == 0)
                {
                    // Setting the target on the last step removes the rounding of 240 additions.
                    v.GainL = v.TargetL;
                    v.GainR = v.TargetR;
                }
            }
            if (clip.Channels == 2)
            {
                float l0 = data[2 * i], r0 = data[2 * i + 1];
                _chunk[2 * k] += (l0 + (data[2 * j] - l0) * f) * v.GainL;
                _chunk[2 * k + 1] += (r0 + (data[2 * j + 1] - r0) * f) * v.GainR;
            }
            else
            {
                float s0 = data[i];
                float s = s0 + (data[j] - s0) * f;
                _chunk[2 * k] += s * v.GainL;
                _chunk[2 * k + 1] += s * v.GainR;
            }
            v.Position += step;
            if (v.Position >= length)
            {
                if (!loop)
                {
                    v.Ended = true;
                    return;
                }
                // Takes off as many whole lengths as needed, for steps longer than the clip: 250.5
                // in a clip of 100 becomes 50.5.
                v.Position -= length * Math.Floor(v.Position / length);
            }
        }
    }

    private void UpdateTargetGain(Voice v)
    {
        v.TargetSerial = _frameSerial;
        float gain = v.Source.Mute ? 0f : v.Source.Volume * v.VolumeScale * 1f;
        // Pan lowers only the far side: 0.5 gives left 0.5 and right 1, and −1 gives left 1 and
        // right 0.
        float pan = v.Source.Pan, left = 1f, right = 1f;
        if (pan > 0f) left = 1f - pan;
        else right = 1f + pan;
        float tl = gain * left, tr = gain * right;
        v.TargetL = tl;
        v.TargetR = tr;
        // A voice starts at its target with no fade-in; only later changes glide.
        if (!v.HasGain)
        {
            v.HasGain = true;
            v.GainL = tl;
            v.GainR = tr;
        }
        else if (v.GainL != tl || v.GainR != tr)
        {
            // The step is taken from the present gain, so a glide still under way at a new frame
            // is spread over 240 frames again.
            v.StepL = (tl - v.GainL) / RampFrames;
            v.StepR = (tr - v.GainR) / RampFrames;
            v.RampLeft = RampFrames;
        }
    }

    private sealed class SourceState
    {
        public bool Loop;
        public float Volume;
        public float Pitch;
        public bool Mute;
        public float Pan;
    }

    private sealed class Voice(SourceState source, AudioClip clip, bool isOneShot, float volumeScale, long delayFrames)
    {
        public readonly SourceState Source = source;
        public readonly AudioClip Clip = clip;
        public readonly bool IsOneShot = isOneShot;
        public readonly float VolumeScale = volumeScale;
        public long DelayFrames = delayFrames;
        public double Position;
        public bool HasGain, Ended;
        public float GainL, GainR, TargetL, TargetR, StepL, StepR;
        public int RampLeft;
        /// <summary>
        /// No frame has serial −1, so the first pass that sounds the voice sets its target.
        /// </summary>
        public long TargetSerial = -1;
    }
}
