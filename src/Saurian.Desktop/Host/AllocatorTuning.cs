using System.Runtime.InteropServices;

namespace Saurian.Desktop.Host;

/// <summary>
/// glibc gives the software GL driver's big per-draw buffers back to the kernel every frame, and the
/// page faults that follow cost more than the drawing. Keeping them costs no extra peak memory.
/// </summary>
public static class AllocatorTuning
{
    const int M_TRIM_THRESHOLD = -1;
    const int M_MMAP_THRESHOLD = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int mallopt(int param, int value);

    /// <summary>Call before the window opens. Only glibc Linux is changed.</summary>
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(M_TRIM_THRESHOLD, int.MaxValue);
            mallopt(M_MMAP_THRESHOLD, 32 * 1024 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // another C library: nothing to tune
        }
    }
}
