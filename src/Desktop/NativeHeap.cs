using System.Runtime.InteropServices;

namespace CheckpointRush.Desktop;

/// <summary>
/// Gives the C heap's free pages back to the system. Software GL and the window's libraries allocate and
/// free native memory tens of thousands of times a second from several threads; the bytes in use stay
/// level, but glibc keeps the freed pages of each thread's arena, so a long session's resident memory
/// creeps up run by run. A trim at a scene change returns them.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _missing;

    /// <summary>Trims the C heap on Linux (glibc); elsewhere, or where the call is missing, does nothing.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux() || _missing)
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // musl and other C libraries have no such call.
            _missing = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
