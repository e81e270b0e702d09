using System.Runtime.InteropServices;

namespace Holdout.Desktop;

/// <summary>Calls into the system's GL library that raylib does not offer: the name of the renderer
/// behind the window's context, and a flush.</summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] Libraries =
        OperatingSystem.IsWindows() ? new[] { "opengl32.dll" } :
        OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" } :
        new[] { "libGL.so.1", "libOpenGL.so.0", "libGL.so" };

    private static delegate* unmanaged<void> flush;
    private static bool looked;

    /// <summary>Sends the draws so far on their way (glFlush): a software renderer then fills them in
    /// on its own threads while the frame goes on being built.</summary>
    public static void Flush()
    {
        if (!looked)
        {
            looked = true;
            foreach (var name in Libraries)
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var fn)) { flush = (delegate* unmanaged<void>)fn; break; }
        }
        if (flush != null) flush();
    }

    /// <summary>GL_RENDERER of the current context; null when it cannot be asked.</summary>
    public static string? Renderer()
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            var text = ((delegate* unmanaged<uint, byte*>)fn)(GlRenderer);
            if (text != null) return Marshal.PtrToStringUTF8((nint)text);
        }
        return null;
    }
}
