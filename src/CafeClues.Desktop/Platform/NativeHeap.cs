using System.Runtime.InteropServices;

namespace CafeClues.Desktop.Platform;

/// <summary>
/// How the C allocator (glibc's) and the software OpenGL of the window hold memory. Pictures are decoded on worker
/// threads into buffers of megabytes that live for a moment: left to itself, glibc raises its threshold for
/// mapping such buffers each time one is freed and then carves them out of per-thread heaps, where their pages
/// stay after they are freed. A fixed threshold maps them from the system and gives them back on free; a couple
/// of heaps serve the workers; the heap's free top is handed back after a burst of loading. Elsewhere (another
/// allocator, another system) the calls are skipped.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>Blocks from this size up are mapped from the system and given back when freed.</summary>
    public const int MapThreshold = 128 * 1024;

    /// <summary>Heaps for threads other than the first.</summary>
    public const int Arenas = 2;

    /// <summary>Threads the software OpenGL (llvmpipe) draws with, unless LP_NUM_THREADS says otherwise.</summary>
    public const int GraphicsThreads = 4;

    // glibc's mallopt parameters (M_TRIM_THRESHOLD, M_MMAP_THRESHOLD, M_ARENA_MAX)
    private const int MallocTrimThreshold = -1;
    private const int MallocMapThreshold = -3;
    private const int MallocArenaMax = -8;

    /// <summary>Sets the allocator up; call before the window opens and the workers start.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            // fixed values: glibc then no longer moves them itself
            Mallopt(MallocMapThreshold, MapThreshold);
            Mallopt(MallocTrimThreshold, 2 * MapThreshold);
            Mallopt(MallocArenaMax, Arenas);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
        }
        // one drawing thread a core is what llvmpipe takes by itself: a window of this size keeps a few busy at most
        SetEnvironmentDefault("LP_NUM_THREADS", GraphicsThreads.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Gives the free memory at the heaps' tops back to the system (after pictures were loaded).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
        }
    }

    /// <summary>
    /// A variable of the process's native environment, which the graphics library reads (not .NET's copy of it),
    /// unless the user has set it.
    /// </summary>
    private static void SetEnvironmentDefault(string name, string value)
    {
        if (Environment.GetEnvironmentVariable(name) != null)
        {
            return;
        }
        try
        {
            _ = SetEnv(name, value, 0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
