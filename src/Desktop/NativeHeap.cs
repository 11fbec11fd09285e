using System.Runtime.InteropServices;

namespace Starline.Game.Desktop;

/// <summary>
/// Settings of the C library's memory allocator. On Linux, glibc keeps freed memory at the top of its
/// heaps for later and serves mid-sized blocks from those heaps rather than from pages of their own, so
/// the window library's and the runtime's short-lived buffers at start-up raise the process's peak by
/// about 10 MiB. Lower thresholds hand such memory back as it is freed. Elsewhere nothing is set.
/// </summary>
static class NativeHeap
{
    // mallopt parameters (malloc.h).
    const int TrimThreshold = -1, MmapThreshold = -3;
    /// <summary>Free memory above this at a heap's top is returned; blocks from this size get pages of their own.</summary>
    const int Threshold = 128 * 1024;

    /// <summary>Sets the allocator's thresholds; a C library without them (not glibc) is left as it is.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MmapThreshold, Threshold);
            mallopt(TrimThreshold, Threshold);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc.so.6")] static extern int mallopt(int param, int value);
}
