using System.Runtime.InteropServices;

namespace Saurian.Desktop.Rendering;

/// <summary>
/// The few GL 1.1 entry points raylib's rlgl layer does not wrap. Resolved from the system GL
/// library at first use; when that fails the calls do nothing.
/// </summary>
static unsafe class GlNative
{
    public const uint GL_MULTISAMPLE = 0x809D;

    static bool resolved;
    static delegate* unmanaged<uint, void> glEnable;
    static delegate* unmanaged<uint, void> glDisable;

    static void Resolve()
    {
        if (resolved) return;
        resolved = true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var n in names)
        {
            if (!NativeLibrary.TryLoad(n, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glEnable", out var e) && NativeLibrary.TryGetExport(lib, "glDisable", out var d))
            {
                glEnable = (delegate* unmanaged<uint, void>)e;
                glDisable = (delegate* unmanaged<uint, void>)d;
                return;
            }
        }
    }

    public static void SetCapability(uint cap, bool on)
    {
        Resolve();
        if (on) { if (glEnable != null) glEnable(cap); }
        else if (glDisable != null) glDisable(cap);
    }
}
