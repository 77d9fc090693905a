using System.Numerics;
using Sightline.Engine;

namespace Sightline.Game.Replays;

/// <summary>
/// Encodes each frame's time step and input into one growing byte buffer, delta against the frame
/// before: a frame with no input and the same step is one byte. Numbers are exact: a time step that
/// is a whole number of nanoseconds (the window's clock) is written as the change in nanoseconds,
/// a whole-number float as a small integer, anything else as its raw bits. The buffer is reused
/// from game to game and only grows (by doubling), so a warm recorder allocates nothing per frame.
/// </summary>
internal sealed class ReplayFrameWriter
{
    internal const double NanosecondsPerSecond = 1e9;

    private byte[] _buffer;
    private int _length;
    private double _lastStep = double.NaN;
    private long _lastStepNanos;
    private Vector2 _lastPosition;
    private int _lastWidth, _lastHeight;
    private bool _lastGyroSupported;
    private Vector3 _lastGyroRate, _lastGyroUnbiased;

    public ReplayFrameWriter(int initialCapacity = 256 * 1024) => _buffer = new byte[initialCapacity];

    public int Length => _length;

    public int Frames { get; private set; }

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    /// <summary>Starts a new stream: the first frame is written against the given screen and pointer.</summary>
    public void Reset(int screenWidth, int screenHeight, Vector2 pointer)
    {
        _length = 0;
        Frames = 0;
        _lastStep = double.NaN;
        _lastStepNanos = 0;
        _lastPosition = pointer;
        _lastWidth = screenWidth;
        _lastHeight = screenHeight;
        _lastGyroSupported = false;
        _lastGyroRate = _lastGyroUnbiased = Vector3.Zero;
    }

    public void WriteFrame(double step, int screenWidth, int screenHeight, InputState input)
    {
        // The largest frame is bounded by the queues; room for it is made before the flags are known.
        Ensure(64 + 16 * (input.NewKeyEvents.Length + input.NewButtonEvents.Length) + 24 * input.NewTouchEvents.Length + 4 * input.PendingText.Length);
        ReplayFrameFlags flags = ReplayFrameFlags.None;
        if (BitConverter.DoubleToInt64Bits(step) != BitConverter.DoubleToInt64Bits(_lastStep)) flags |= ReplayFrameFlags.TimeStep;
        if (input.PendingMouseDelta != Vector2.Zero || IsNegativeZero(input.PendingMouseDelta)) flags |= ReplayFrameFlags.MouseMotion;
        if (!BitEquality.Same(input.PendingMousePosition, _lastPosition)) flags |= ReplayFrameFlags.MousePosition;
        if (input.PendingScroll != Vector2.Zero || IsNegativeZero(input.PendingScroll)) flags |= ReplayFrameFlags.Scroll;
        if (input.NewKeyEvents.Length > 0) flags |= ReplayFrameFlags.Keys;
        if (input.NewButtonEvents.Length > 0) flags |= ReplayFrameFlags.Buttons;
        if (input.NewTouchEvents.Length > 0) flags |= ReplayFrameFlags.Touches;
        if (input.PendingText.Length > 0) flags |= ReplayFrameFlags.Text;
        if (screenWidth != _lastWidth || screenHeight != _lastHeight) flags |= ReplayFrameFlags.Screen;
        Gyroscope gyro = input.Gyro;
        if (gyro.Supported != _lastGyroSupported || gyro.RotationRate != _lastGyroRate || gyro.RotationRateUnbiased != _lastGyroUnbiased)
            flags |= ReplayFrameFlags.Gyro;

        WriteVarint((uint)flags);
        if ((flags & ReplayFrameFlags.TimeStep) != 0) WriteStep(step);
        if ((flags & ReplayFrameFlags.MouseMotion) != 0)
        {
            WriteNumber(input.PendingMouseDelta.X, 0f);
            WriteNumber(input.PendingMouseDelta.Y, 0f);
        }
        if ((flags & ReplayFrameFlags.MousePosition) != 0)
        {
            WriteNumber(input.PendingMousePosition.X, _lastPosition.X);
            WriteNumber(input.PendingMousePosition.Y, _lastPosition.Y);
            _lastPosition = input.PendingMousePosition;
        }
        if ((flags & ReplayFrameFlags.Scroll) != 0)
        {
            WriteNumber(input.PendingScroll.X, 0f);
            WriteNumber(input.PendingScroll.Y, 0f);
        }
        if ((flags & ReplayFrameFlags.Keys) != 0)
        {
            WriteVarint((uint)input.NewKeyEvents.Length);
            foreach ((int code, bool pressed) in input.NewKeyEvents) WriteVarint((uint)code << 1 | (pressed ? 1u : 0u));
        }
        if ((flags & ReplayFrameFlags.Buttons) != 0)
        {
            WriteVarint((uint)input.NewButtonEvents.Length);
            foreach ((int button, bool pressed) in input.NewButtonEvents) WriteVarint((uint)button << 1 | (pressed ? 1u : 0u));
        }
        if ((flags & ReplayFrameFlags.Touches) != 0)
        {
            WriteVarint((uint)input.NewTouchEvents.Length);
            foreach ((int id, Vector2 position, int kind) in input.NewTouchEvents)
            {
                WriteVarint(ZigZag(id) << 2 | (uint)kind);
                WriteNumber(position.X, 0f);
                WriteNumber(position.Y, 0f);
            }
        }
        if ((flags & ReplayFrameFlags.Text) != 0)
        {
            System.Text.StringBuilder text = input.PendingText;
            WriteVarint((uint)text.Length);
            for (int i = 0; i < text.Length; i++) WriteVarint(text[i]);
        }
        if ((flags & ReplayFrameFlags.Screen) != 0)
        {
            WriteVarint((uint)screenWidth);
            WriteVarint((uint)screenHeight);
            _lastWidth = screenWidth;
            _lastHeight = screenHeight;
        }
        if ((flags & ReplayFrameFlags.Gyro) != 0)
        {
            _buffer[_length++] = gyro.Supported ? (byte)1 : (byte)0;
            WriteRaw(gyro.RotationRate.X); WriteRaw(gyro.RotationRate.Y); WriteRaw(gyro.RotationRate.Z);
            WriteRaw(gyro.RotationRateUnbiased.X); WriteRaw(gyro.RotationRateUnbiased.Y); WriteRaw(gyro.RotationRateUnbiased.Z);
            _lastGyroSupported = gyro.Supported;
            _lastGyroRate = gyro.RotationRate;
            _lastGyroUnbiased = gyro.RotationRateUnbiased;
        }
        Frames++;
    }

    private void WriteStep(double step)
    {
        double nanos = Math.Round(step * NanosecondsPerSecond);
        if (nanos is >= 0 and < 1e15 && BitConverter.DoubleToInt64Bits((long)nanos / NanosecondsPerSecond) == BitConverter.DoubleToInt64Bits(step))
        {
            long n = (long)nanos;
            WriteVarint64(ZigZag64(n - _lastStepNanos) << 1);
            _lastStepNanos = n;
        }
        else
        {
            WriteVarint64(1);
            BitConverter.TryWriteBytes(_buffer.AsSpan(_length), BitConverter.DoubleToInt64Bits(step));
            _length += 8;
        }
        _lastStep = step;
    }

    // A float is a whole number when converting it to an int and back gives the same bits (so −0
    // takes the raw path); whole numbers are written as the change from the reference.
    private void WriteNumber(float value, float reference)
    {
        if (TryWhole(value, out int v) && TryWhole(reference, out int r) && Math.Abs((long)v - r) < 1 << 28)
        {
            WriteVarint(ZigZag(v - r) << 1);
            return;
        }
        WriteVarint(1);
        WriteRaw(value);
    }

    internal static bool TryWhole(float value, out int whole)
    {
        whole = 0;
        if (!(MathF.Abs(value) < 1 << 24)) return false;
        whole = (int)value;
        return BitConverter.SingleToInt32Bits(whole) == BitConverter.SingleToInt32Bits(value);
    }

    private void WriteRaw(float value)
    {
        BitConverter.TryWriteBytes(_buffer.AsSpan(_length), BitConverter.SingleToInt32Bits(value));
        _length += 4;
    }

    private void WriteVarint(uint value)
    {
        while (value >= 0x80)
        {
            _buffer[_length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _buffer[_length++] = (byte)value;
    }

    private void WriteVarint64(ulong value)
    {
        while (value >= 0x80)
        {
            _buffer[_length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _buffer[_length++] = (byte)value;
    }

    private static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));

    private static ulong ZigZag64(long v) => (ulong)((v << 1) ^ (v >> 63));


    private static bool IsNegativeZero(Vector2 v) =>
        BitConverter.SingleToInt32Bits(v.X) == int.MinValue || BitConverter.SingleToInt32Bits(v.Y) == int.MinValue;

    private void Ensure(int room)
    {
        if (_length + room <= _buffer.Length) return;
        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + room));
    }
}
