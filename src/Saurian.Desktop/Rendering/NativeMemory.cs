using System.Runtime.InteropServices;

namespace Saurian.Desktop.Rendering;

/// <summary>
/// Keeps glibc from handing the software GL driver's large per-draw buffers back to the kernel every
/// frame (page faults and memmove otherwise dominate the frame). Call before the window opens.
/// </summary>
public static class NativeMemory
{
    const int M_TRIM_THRESHOLD = -1;
    const int M_MMAP_THRESHOLD = -3;
    static bool tuned;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int mallopt(int param, int value);

    /// <summary>Safe to call more than once and on any platform; only glibc Linux is changed.</summary>
    public static void Tune()
    {
        if (tuned || !OperatingSystem.IsLinux()) return;
        tuned = true;
        try
        {
            mallopt(M_TRIM_THRESHOLD, int.MaxValue);
            mallopt(M_MMAP_THRESHOLD, 32 * 1024 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc (musl, for example): nothing to tune
        }
    }
}
