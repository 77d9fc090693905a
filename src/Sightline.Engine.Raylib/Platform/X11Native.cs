using System.Runtime.InteropServices;

namespace Sightline.Engine.Raylib.Platform;

/// <summary>
/// The few libX11 / libXi entry points the window needs for its own X connection. Layouts are
/// those of 64-bit Linux (LP64): longs and pointers are 8 bytes.
/// </summary>
internal static unsafe partial class X11Native
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";

    public const int GenericEvent = 35;
    public const int XiRawButtonPress = 15;
    public const int XiRawButtonRelease = 16;
    public const int XiRawMotion = 17;
    public const int XiAllMasterDevices = 1;

    /// <summary>Size of the XEvent union (24 longs).</summary>
    public const int XEventSize = 192;

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(LibX11)]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(LibX11)]
    public static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(LibX11)]
    public static partial int XPending(IntPtr display);

    [LibraryImport(LibX11)]
    public static partial int XNextEvent(IntPtr display, byte* xevent);

    [LibraryImport(LibX11)]
    public static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport(LibX11)]
    public static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport(LibX11)]
    public static partial int XFlush(IntPtr display);

    [LibraryImport(LibXi)]
    public static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(LibXi)]
    public static partial int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    // XGenericEventCookie: int type; ulong serial; Bool send_event; Display* display; int extension;
    // int evtype; uint cookie; void* data.
    public const int CookieExtensionOffset = 32;
    public const int CookieEventTypeOffset = 36;
    public const int CookieDataOffset = 48;

    // XIRawEvent: … int detail at 56; XIValuatorState { int mask_len at 64; byte* mask at 72;
    // double* values at 80 }; double* raw_values at 88.
    public const int RawDetailOffset = 56;
    public const int RawMaskLengthOffset = 64;
    public const int RawMaskOffset = 72;
    public const int RawRawValuesOffset = 88;

    /// <summary>Opens a connection to the display named by DISPLAY; zero when there is none or libX11 is missing.</summary>
    public static IntPtr TryOpenDisplay()
    {
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return IntPtr.Zero;
        try
        {
            return XOpenDisplay(name);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return IntPtr.Zero;
        }
    }
}
