using System.Runtime.InteropServices;

namespace Quorvel.Platform;

/// <summary>
/// What draws the window. A software rasterizer (a machine without a GPU, a virtual display on one)
/// pays for multisampling in every frame and shows no smoother edges for it, so the window asks for
/// multisampling only where a GPU may draw. The renderer's name is read from the driver once the
/// window's context exists, for the log.
/// </summary>
internal static unsafe class GraphicsDriver
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The current context's renderer name, or none when the driver cannot be asked.</summary>
    public static string? RendererName()
    {
        try
        {
            if (!TryLoadGl(out IntPtr library) || !NativeLibrary.TryGetExport(library, "glGetString", out IntPtr export))
            {
                return null;
            }

            var glGetString = (delegate* unmanaged<uint, IntPtr>)export;
            IntPtr name = glGetString(GlRenderer);
            return name == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether the named renderer draws in software (Mesa's rasterizers; the name as OpenGL gives it,
    /// "llvmpipe (LLVM 15.0.6, 256 bits)"). Unknown names count as a GPU.
    /// </summary>
    public static bool IsSoftwareRenderer(string? name) =>
        name != null && (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
                         name.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
                         name.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
                         name.Contains("software", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// OpenGL's glFlush from the system's library that the window uses (raylib does not offer it),
    /// or null where it cannot be found.
    /// </summary>
    public static delegate* unmanaged<void> FindGlFlush()
    {
        try
        {
            return TryLoadGl(out IntPtr library) && NativeLibrary.TryGetExport(library, "glFlush", out IntPtr function)
                ? (delegate* unmanaged<void>)function
                : null;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether drawing is bound to be done in software before any window exists: OpenGL told so, or,
    /// on Linux, no graphics device to draw with (no /dev/dri).
    /// </summary>
    public static bool SoftwareOnly() =>
        Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true" ||
        (OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri"));

    private static bool TryLoadGl(out IntPtr library)
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out library))
            {
                return true;
            }
        }

        library = IntPtr.Zero;
        return false;
    }
}
