namespace Sightline.Engine.Audio;

/// <summary>
/// A fixed-size ring of stereo frames between the mixer (writer) and the audio device (reader),
/// both on the main thread. When the reader falls behind, the oldest frames are overwritten: a
/// late device should hear the present, not a growing backlog.
/// </summary>
internal sealed class AudioRingBuffer
{
    private readonly float[] _data;
    private readonly int _capacity;
    private int _readFrame;

    public AudioRingBuffer(int capacityFrames)
    {
        _capacity = capacityFrames;
        _data = new float[capacityFrames * 2];
    }

    public int CapacityFrames => _capacity;

    /// <summary>Frames waiting to be read.</summary>
    public int Count { get; private set; }

    public void Write(ReadOnlySpan<float> stereo)
    {
        int frames = stereo.Length / 2;
        if (frames >= _capacity)
        {
            // Only the newest capacity's worth survives.
            stereo.Slice((frames - _capacity) * 2, _capacity * 2).CopyTo(_data);
            _readFrame = 0;
            Count = _capacity;
            return;
        }
        int overflow = Count + frames - _capacity;
        if (overflow > 0) Discard(overflow);
        int writeFrame = (_readFrame + Count) % _capacity;
        int first = Math.Min(frames, _capacity - writeFrame);
        stereo[..(first * 2)].CopyTo(_data.AsSpan(writeFrame * 2));
        stereo[(first * 2)..(frames * 2)].CopyTo(_data);
        Count += frames;
    }

    /// <summary>Copies up to <c>into.Length / 2</c> frames out; returns the frames copied.</summary>
    public int Read(Span<float> into)
    {
        int frames = Math.Min(into.Length / 2, Count);
        int first = Math.Min(frames, _capacity - _readFrame);
        _data.AsSpan(_readFrame * 2, first * 2).CopyTo(into);
        _data.AsSpan(0, (frames - first) * 2).CopyTo(into[(first * 2)..]);
        Discard(frames);
        return frames;
    }

    public void Discard(int frames)
    {
        frames = Math.Clamp(frames, 0, Count);
        _readFrame = (_readFrame + frames) % _capacity;
        Count -= frames;
    }

    public void Clear()
    {
        _readFrame = 0;
        Count = 0;
    }
}
