using System.Runtime.InteropServices;

namespace Curbline.Platform.Raylib;

/// <summary>Reads the GL renderer string of the current context (raylib does not expose it): software
/// renderers name themselves there ("llvmpipe", "softpipe", ...).</summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    public static string Renderer()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        try
        {
            if (!NativeLibrary.TryLoad(lib, out var handle)) return "";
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
}
