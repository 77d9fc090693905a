/*
 * Decodes a replay's frame stream, turning each frame's bytes back into queued input, screen size,
 * gyroscope values and a time step. `QueueNext` takes the frames in stream order, because steps,
 * pointer positions and screen sizes may be stored as changes from, or omitted as equal to, what
 * earlier frames left in the fields. Within a frame, a flags varint says which sections follow,
 * and they must be read in the order `WriteFrame` emits them. All sections share one read
 * position, moved on by the small `Read` helpers, which throw a `ReplayFormatException` on damaged
 * data.
 */
using System.Numerics;
using Sightline.Engine;

namespace Sightline.Game.Replays;

/// <summary>
/// Reads back what <see cref="ReplayFrameWriter"/> wrote, one frame at a time, and queues each
/// frame's input into a host as its driver would have. Every count and value is checked against
/// what remains of the stream, so a damaged stream ends in a <see cref="ReplayFormatException"/>,
/// never in a read past its end or an endless loop.
/// </summary>
internal sealed class ReplayFrameReader
{
    private const int MaxEventsPerFrame = 4096;

    /// <summary>
    /// Held by reference, not copied, so the caller must leave the array unchanged while frames are
    /// being read.
    /// </summary>
    private readonly byte[] _data;
    private int _position;
    private double _step;
    /// <summary>
    /// The last step that came as whole nanoseconds; a raw step leaves it alone, as in the writer,
    /// so the next delta still fits.
    /// </summary>
    private long _stepNanos;
    private Vector2 _lastPosition;
    private int _width, _height;
    private char[] _text = new char[64];

    /// <summary>
    /// The size and pointer must equal those given to the writer's `Reset`, since the first frame
    /// is encoded against them.
    /// </summary>
    public ReplayFrameReader(byte[] data, int screenWidth, int screenHeight, Vector2 pointer)
    {
        _data = data;
        _width = screenWidth;
        _height = screenHeight;
        _lastPosition = pointer;
    }

    public bool AtEnd => _position >= _data.Length;

    /// <summary>Queues the next frame's input into <paramref name="host"/> and returns its time step.</summary>
    public double QueueNext(GameHost host)
    {
        InputState input = host.Input;
        InputState? divert = input.DivertTo;
        // With the diversion in place the recorded input would go where the real devices' input
        // goes; it is put back even when decoding throws.
        input.DivertTo = null;
        try { return Queue(host, input); }
        finally { input.DivertTo = divert; }
    }

    private double Queue(GameHost host, InputState input)
    {
        var flags = (ReplayFrameFlags)ReadVarint();
        // Gyro, bit 9, is the highest known flag, so 1024 or more means damage.
        if ((uint)flags >= 1u << 10) throw Corrupt();
        if ((flags & ReplayFrameFlags.TimeStep) != 0) ReadStep();
        if ((flags & ReplayFrameFlags.MouseMotion) != 0) input.QueueMouseMotion(new Vector2(ReadNumber(0f), ReadNumber(0f)));
        if ((flags & ReplayFrameFlags.MousePosition) != 0)
        {
            float x = ReadNumber(_lastPosition.X);
            float y = ReadNumber(_lastPosition.Y);
            _lastPosition = new Vector2(x, y);
        }
        // Set on frames without a position too, so the pointer stays where the recording had it.
        input.SetMousePosition(_lastPosition);
        if ((flags & ReplayFrameFlags.Scroll) != 0) input.QueueScroll(new Vector2(ReadNumber(0f), ReadNumber(0f)));
        if ((flags & ReplayFrameFlags.Keys) != 0)
        {
            int n = ReadCount();
            for (int i = 0; i < n; i++)
            {
                uint v = ReadVarint();
                if ((v >> 1) > (uint)KeyCode.Slash) throw Corrupt();
                input.QueueKey((KeyCode)(v >> 1), (v & 1) != 0);
            }
        }
        if ((flags & ReplayFrameFlags.Buttons) != 0)
        {
            int n = ReadCount();
            for (int i = 0; i < n; i++)
            {
                uint v = ReadVarint();
                input.QueueMouseButton((int)(v >> 1), (v & 1) != 0);
            }
        }
        if ((flags & ReplayFrameFlags.Touches) != 0)
        {
            int n = ReadCount();
            for (int i = 0; i < n; i++)
            {
                uint v = ReadVarint();
                int kind = (int)(v & 3);
                uint z = v >> 2;
                // Undoes the zigzag: v = 6 gives kind 2 and z = 1, so id = 0 ^ -1 = -1.
                int id = (int)(z >> 1) ^ -(int)(z & 1);
                var position = new Vector2(ReadNumber(0f), ReadNumber(0f));
                switch (kind)
                {
                    case 0: input.QueueTouchDown(id, position); break;
                    case 1: input.QueueTouchMove(id, position); break;
                    case 2: input.QueueTouchUp(id, position); break;
                    default: throw Corrupt();
                }
            }
        }
        if ((flags & ReplayFrameFlags.Text) != 0)
        {
            int n = ReadCount();
            if (_text.Length < n) _text = new char[n];
            for (int i = 0; i < n; i++)
            {
                uint c = ReadVarint();
                if (c > char.MaxValue) throw Corrupt();
                _text[i] = (char)c;
            }
            input.QueueText(new string(_text, 0, n));
        }
        if ((flags & ReplayFrameFlags.Screen) != 0)
        {
            uint w = ReadVarint(), h = ReadVarint();
            if (w is 0 or > 100_000 || h is 0 or > 100_000) throw Corrupt();
            _width = (int)w;
            _height = (int)h;
        }
        // Compared with the host's real size, so the constructor's size takes effect on the first
        // frame even without a Screen section.
        if (host.Screen.Width != _width || host.Screen.Height != _height) host.Screen.SetSize(_width, _height);
        if ((flags & ReplayFrameFlags.Gyro) != 0)
        {
            Need(1 + 6 * 4);
            input.Gyro.Supported = _data[_position++] != 0;
            input.Gyro.RotationRate = new Vector3(ReadRaw(), ReadRaw(), ReadRaw());
            input.Gyro.RotationRateUnbiased = new Vector3(ReadRaw(), ReadRaw(), ReadRaw());
        }
        return _step;
    }

    private void ReadStep()
    {
        ulong v = ReadVarint64();
        if ((v & 1) == 0)
        {
            ulong z = v >> 1;
            long delta = (long)(z >> 1) ^ -(long)(z & 1);
            _stepNanos += delta;
            if (_stepNanos < 0) throw Corrupt();
            // The same division the writer tested for a bit-exact result, so the step returns
            // identical.
            _step = _stepNanos / ReplayFrameWriter.NanosecondsPerSecond;
            return;
        }
        if (v != 1) throw Corrupt();
        Need(8);
        _step = BitConverter.Int64BitsToDouble(BitConverter.ToInt64(_data, _position));
        _position += 8;
        if (!double.IsFinite(_step) || _step < 0) throw Corrupt();
    }

    private float ReadNumber(float reference)
    {
        uint v = ReadVarint();
        if ((v & 1) == 0)
        {
            // The writer uses a delta only against a whole reference, so one against 10.5, say, is
            // damage.
            if (!ReplayFrameWriter.TryWhole(reference, out int r)) throw Corrupt();
            uint z = v >> 1;
            // For example, v = 10 gives z = 5 and delta 2 ^ -1 = -3, so a reference of 100 yields
            // 97.
            int delta = (int)(z >> 1) ^ -(int)(z & 1);
            return r + delta;
        }
        if (v != 1) throw Corrupt();
        return ReadRaw();
    }

    private float ReadRaw()
    {
        Need(4);
        float f = BitConverter.Int32BitsToSingle(BitConverter.ToInt32(_data, _position));
        _position += 4;
        return f;
    }

    private int ReadCount()
    {
        uint n = ReadVarint();
        // Each counted item takes at least one byte, so a count above the bytes left cannot be
        // real.
        if (n > MaxEventsPerFrame || n > _data.Length - _position) throw Corrupt();
        return (int)n;
    }

    private uint ReadVarint()
    {
        ulong v = ReadVarint64();
        if (v > uint.MaxValue) throw Corrupt();
        return (uint)v;
    }

    private ulong ReadVarint64()
    {
        ulong result = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            Need(1);
            byte b = _data[_position++];
            result |= (ulong)(b & 0x7F) << shift;
            // A clear high bit ends the number: AC 02 reads as 44 + (2 << 7) = 300.
            if (b < 0x80) return result;
        }
        throw Corrupt();
    }

    private void Need(int bytes)
    {
        if (_data.Length - _position < bytes) throw Corrupt();
    }

    private static ReplayFormatException Corrupt() =>
        new(ReplayFormatError.Corrupted, "回放文件已损坏：帧数据无法解码");
}
