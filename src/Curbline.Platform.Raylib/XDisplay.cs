using System.Runtime.InteropServices;

namespace Curbline.Platform.Raylib;

/// <summary>Asks the X server named by DISPLAY whether it takes connections. raylib's window library crashes the
/// process inside InitWindow when it cannot, instead of failing, so the host asks first.</summary>
internal static partial class XDisplay
{
    public static bool Reachable()
    {
        try
        {
            nint connection = XOpenDisplay(0);
            if (connection == 0) return false;
            _ = XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library to ask with: leave the answer to the window library.
            return true;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
