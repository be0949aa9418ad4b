using System.Runtime.InteropServices;

namespace Curbline.Platform.Raylib;

/// <summary>What raylib does not expose of GL: the renderer string of the current context (software
/// renderers name themselves there: "llvmpipe", "softpipe", ...) and glFlush.</summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;
    private static delegate* unmanaged<void> flush;
    private static bool flushLooked;

    private static string Library => OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";

    public static string Renderer()
    {
        try
        {
            if (!NativeLibrary.TryLoad(Library, out var handle)) return "";
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var fn)) return "";
            var getString = (delegate* unmanaged<uint, byte*>)fn;
            var text = getString(GlRenderer);
            return text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "";
        }
    }

    /// <summary>glFlush: hands what was drawn so far to the renderer without waiting for it; a no-op when the
    /// function cannot be found.</summary>
    public static void Flush()
    {
        if (!flushLooked)
        {
            flushLooked = true;
            try
            {
                if (NativeLibrary.TryLoad(Library, out var handle) && NativeLibrary.TryGetExport(handle, "glFlush", out var fn))
                    flush = (delegate* unmanaged<void>)fn;
            }
            catch (Exception e) when (e is DllNotFoundException or BadImageFormatException) { }
        }
        if (flush != null) flush();
    }
}
