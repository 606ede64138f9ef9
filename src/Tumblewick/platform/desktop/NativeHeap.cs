using System.Runtime.InteropServices;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Keeps the C heap's freed memory in the process. Under software GL the driver takes a fresh
/// buffer for every batch of shapes the window draws and frees it again; with the C library's
/// usual settings each such buffer is handed back to the system when it is freed and taken
/// again (and touched page by page) for the next one: hundreds of page faults a frame, paid in
/// the kernel on every thread the driver draws with. Kept, the same pages serve every frame.
/// </summary>
static class NativeHeap
{
    // the C library's knobs: above this a freed top of the heap goes back to the system; at or
    // above that size an allocation is a mapping of its own, handed back when freed
    const int TrimThreshold = -1, MmapThreshold = -3;

    /// <summary>On Linux with the GNU C library; elsewhere (or with another C library) nothing changes.</summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MmapThreshold, 32 << 20);
            mallopt(TrimThreshold, 128 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "mallopt")] static extern int mallopt(int param, int value);
}
