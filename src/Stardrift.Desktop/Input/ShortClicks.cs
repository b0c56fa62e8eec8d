using System.Runtime.InteropServices;

namespace Stardrift.Desktop.Input;

/// <summary>
/// Counts the left mouse button's presses and releases between two frames. The window library reads the button as
/// "is it down" once a frame, so a click that comes and goes within one frame (a quick tap, a tool's click) is lost
/// to it. On X11 the server's raw button events are watched on a connection of our own, so every press is counted.
/// Elsewhere, or when the server cannot give them, nothing is counted and the window's state is all there is.
/// </summary>
public sealed class ShortClicks : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const int LeftButton = 1;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(192);   // an XEvent

    /// <summary>Left-button presses since the last <see cref="Take"/>.</summary>
    public int Presses { get; private set; }

    /// <summary>Left-button releases since the last <see cref="Take"/>.</summary>
    public int Releases { get; private set; }

    public bool Watching => _display != IntPtr.Zero;

    public ShortClicks()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            IntPtr display = X.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return;
            int major = 2, minor = 2;
            if (X.XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
                || X.XIQueryVersion(display, ref major, ref minor) != 0)
            {
                _ = X.XCloseDisplay(display);
                return;
            }
            byte[] bits = new byte[3];
            bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            bits[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
            var handle = GCHandle.Alloc(bits, GCHandleType.Pinned);
            try
            {
                var mask = new X.XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = bits.Length, Mask = handle.AddrOfPinnedObject() };
                _ = X.XISelectEvents(display, X.XDefaultRootWindow(display), ref mask, 1);
                _ = X.XFlush(display);
            }
            finally
            {
                handle.Free();
            }
            _display = display;
            _opcode = opcode;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X libraries: the window's own state is used.
        }
    }

    /// <summary>Reads the events that came since the last call; returns the presses and releases and starts counting anew.</summary>
    public (int Presses, int Releases) Take()
    {
        if (_display != IntPtr.Zero)
        {
            while (X.XPending(_display) > 0)
            {
                _ = X.XNextEvent(_display, _event);
                if (Marshal.ReadInt32(_event) != GenericEvent) continue;
                // XGenericEventCookie: the extension at 32, its event type at 36, the data pointer at 48.
                if (Marshal.ReadInt32(_event, 32) != _opcode) continue;
                if (X.XGetEventData(_display, _event) == 0) continue;
                int type = Marshal.ReadInt32(_event, 36);
                IntPtr data = Marshal.ReadIntPtr(_event, 48);
                int button = Marshal.ReadInt32(data, 56);   // XIRawEvent.detail
                if (button == LeftButton)
                {
                    if (type == XiRawButtonPress) Presses++;
                    else if (type == XiRawButtonRelease) Releases++;
                }
                X.XFreeEventData(_display, _event);
            }
        }
        var seen = (Presses, Releases);
        Presses = Releases = 0;
        return seen;
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) _ = X.XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    private static class X
    {
        [StructLayout(LayoutKind.Sequential)]
        public struct XIEventMask
        {
            public int DeviceId;
            public int MaskLength;
            public IntPtr Mask;
        }

        [DllImport("libX11.so.6")] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] public static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] public static extern IntPtr XDefaultRootWindow(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XFlush(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XPending(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XNextEvent(IntPtr display, IntPtr xevent);
        [DllImport("libX11.so.6")] public static extern int XGetEventData(IntPtr display, IntPtr cookie);
        [DllImport("libX11.so.6")] public static extern void XFreeEventData(IntPtr display, IntPtr cookie);

        [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        public static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name,
                                                 out int majorOpcode, out int firstEvent, out int firstError);

        [DllImport("libXi.so.6")] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
        [DllImport("libXi.so.6")] public static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
    }
}
