using System.Numerics;

namespace Sightline.Engine.Raylib.Platform;

/// <summary>
/// The mouse read through XInput2 raw events on our own X connection: unaccelerated device counts
/// and every button transition in order, however many arrive inside one frame. Raw events are
/// global (they arrive whatever window has the pointer); the driver decides what counts.
/// </summary>
public sealed unsafe class XInput2Mouse : IDisposable
{
    /// <summary>One button transition; X buttons 1 left, 2 middle, 3 right, 8 back, 9 forward.</summary>
    public readonly record struct ButtonEvent(int XButton, bool Pressed);

    private readonly IntPtr _display;
    private readonly bool _ownsDisplay;
    private readonly int _opcode;
    private readonly byte[] _event = new byte[X11Native.XEventSize];
    private readonly List<ButtonEvent> _buttons = new(16);
    private Vector2 _motion;

    private XInput2Mouse(IntPtr display, bool ownsDisplay, int opcode)
    {
        _display = display;
        _ownsDisplay = ownsDisplay;
        _opcode = opcode;
    }

    /// <summary>Button transitions gathered by the last <see cref="Poll"/>, oldest first.</summary>
    public IReadOnlyList<ButtonEvent> Buttons => _buttons;

    /// <summary>Raw motion gathered by the last <see cref="Poll"/>, device counts, X's y-down convention.</summary>
    public Vector2 Motion => _motion;

    /// <summary>Number of raw motion events seen since start (diagnostics).</summary>
    public long MotionEvents { get; private set; }

    /// <summary>
    /// Selects raw motion and button events on the root window of <paramref name="display"/>.
    /// Returns null with a reason when the server lacks XInput 2.1.
    /// </summary>
    public static XInput2Mouse? TryCreate(IntPtr display, bool ownsDisplay, out string reason)
    {
        reason = "";
        try
        {
            if (X11Native.XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                reason = "X 服务器没有 XInputExtension";
                return null;
            }
            // 2.1 or later: from 2.1 on, raw events keep arriving while the pointer is grabbed,
            // which is how the window locks the cursor.
            int major = 2, minor = 2;
            if (X11Native.XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                reason = $"XInput 版本过低 ({major}.{minor})";
                return null;
            }
            byte* mask = stackalloc byte[4];
            for (int i = 0; i < 4; i++) mask[i] = 0;
            SetMask(mask, X11Native.XiRawMotion);
            SetMask(mask, X11Native.XiRawButtonPress);
            SetMask(mask, X11Native.XiRawButtonRelease);
            var em = new X11Native.XIEventMask { DeviceId = X11Native.XiAllMasterDevices, MaskLength = 4, Mask = mask };
            if (X11Native.XISelectEvents(display, X11Native.XDefaultRootWindow(display), &em, 1) != 0)
            {
                reason = "XISelectEvents 失败";
                return null;
            }
            X11Native.XFlush(display);
            return new XInput2Mouse(display, ownsDisplay, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libXi 不可用 (" + ex.Message + ")";
            return null;
        }
    }

    private static void SetMask(byte* mask, int evtype) => mask[evtype >> 3] |= (byte)(1 << (evtype & 7));

    /// <summary>Drains every queued event of our connection into <see cref="Motion"/> and <see cref="Buttons"/>.</summary>
    public void Poll()
    {
        _buttons.Clear();
        _motion = Vector2.Zero;
        fixed (byte* ev = _event)
        {
            while (X11Native.XPending(_display) > 0)
            {
                X11Native.XNextEvent(_display, ev);
                if (*(int*)ev != X11Native.GenericEvent) continue;
                if (*(int*)(ev + X11Native.CookieExtensionOffset) != _opcode) continue;
                if (X11Native.XGetEventData(_display, ev) == 0) continue;
                try
                {
                    int evtype = *(int*)(ev + X11Native.CookieEventTypeOffset);
                    byte* raw = *(byte**)(ev + X11Native.CookieDataOffset);
                    if (raw != null) Handle(evtype, raw);
                }
                finally
                {
                    X11Native.XFreeEventData(_display, ev);
                }
            }
        }
    }

    private void Handle(int evtype, byte* raw)
    {
        switch (evtype)
        {
            case X11Native.XiRawMotion:
                MotionEvents++;
                _motion += ReadMotion(raw);
                break;
            case X11Native.XiRawButtonPress:
            case X11Native.XiRawButtonRelease:
                int detail = *(int*)(raw + X11Native.RawDetailOffset);
                // 4–7 are wheel steps, which the window reads as scroll.
                if (detail is >= 4 and <= 7) break;
                _buttons.Add(new ButtonEvent(detail, evtype == X11Native.XiRawButtonPress));
                break;
        }
    }

    // The valuator mask says which axes are present; raw_values holds them packed in mask order.
    private static Vector2 ReadMotion(byte* raw)
    {
        int maskLength = *(int*)(raw + X11Native.RawMaskLengthOffset);
        byte* mask = *(byte**)(raw + X11Native.RawMaskOffset);
        double* values = *(double**)(raw + X11Native.RawRawValuesOffset);
        if (mask == null || values == null) return Vector2.Zero;
        double dx = 0, dy = 0;
        int k = 0;
        int bits = Math.Min(maskLength * 8, 2);
        for (int axis = 0; axis < bits; axis++)
        {
            if ((mask[axis >> 3] & (1 << (axis & 7))) == 0) continue;
            if (axis == 0) dx = values[k]; else dy = values[k];
            k++;
        }
        return new Vector2((float)dx, (float)dy);
    }

    public void Dispose()
    {
        if (_ownsDisplay) X11Native.XCloseDisplay(_display);
    }
}
