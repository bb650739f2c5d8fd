using System.Runtime.InteropServices;

namespace Overtime.Desktop;

/// <summary>
/// Run once after a scene change, in a frame that has already paused for the load: the old scene's objects are
/// collected now rather than whenever the next collection comes, and the pages the native heap has freed (the
/// driver's, mostly) go back to the system instead of staying in the process for good.
/// </summary>
internal static partial class MemorySettle
{
    private static bool _trimMissing;

    public static void Run()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux() || _trimMissing)
        {
            return;
        }

        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no trim): the collection above is all there is.
            _trimMissing = true;
        }
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
