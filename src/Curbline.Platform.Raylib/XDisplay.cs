using System.Runtime.InteropServices;

namespace Curbline.Platform.Raylib;

/// <summary>Asks the X server named by DISPLAY whether it takes connections. raylib's window library crashes the
/// process inside InitWindow when it cannot, instead of failing, so the host asks first.</summary>
/// <remarks>A virtual display started without -noreset resets whenever its last client leaves, and refuses
/// connections for a moment while it does: right after a window closes, and right after a probe that was the only
/// client hangs up. So the probe tries again for a while, and its connection is held open until the window is
/// up (<see cref="Hold"/>), so that its own hang-up cannot reset the server under the window being opened.</remarks>
internal static partial class XDisplay
{
    private const int Attempts = 40;
    private const int RetryMs = 50;

    /// <summary>A connection to the display, kept until disposed; null when the display cannot be reached
    /// within about two seconds.</summary>
    public static IDisposable? Hold()
    {
        try
        {
            for (int i = 0; i < Attempts; i++)
            {
                nint connection = XOpenDisplay(0);
                if (connection != 0) return new Connection(connection);
                Thread.Sleep(RetryMs);
            }
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library to ask with: leave the answer to the window library.
            return new Connection(0);
        }
    }

    private sealed class Connection(nint handle) : IDisposable
    {
        private nint handle = handle;

        public void Dispose()
        {
            if (handle != 0) _ = XCloseDisplay(handle);
            handle = 0;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
