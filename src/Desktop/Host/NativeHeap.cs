using System.Runtime.InteropServices;

namespace Quorvel.Desktop.Host;

/// <summary>
/// The C heap under the window: the software renderer keeps its textures, buffers and compiled shaders there.
/// Left alone, the C library keeps every page it ever used: a big texture freed in the middle of the heap stays
/// resident, the threshold above which blocks get their own mapping creeps up as big blocks come and go, and
/// each drawing thread gets an arena of its own. <see cref="Configure"/> fixes the thresholds before the window
/// opens; <see cref="Trim"/> hands the free pages back (the window calls it after a scene's loading, when the
/// heap has just churned). Without the GNU C library both do nothing.
/// </summary>
public static class NativeHeap
{
    const int M_TRIM_THRESHOLD = -1, M_MMAP_THRESHOLD = -3, M_ARENA_MAX = -8;

    [DllImport("libc", EntryPoint = "mallopt")] static extern int MallOpt(int param, int value);
    [DllImport("libc", EntryPoint = "malloc_trim")] static extern int MallocTrim(nuint pad);

    static bool available = OperatingSystem.IsLinux();

    /// <summary>Trims done so far.</summary>
    public static int Trims { get; private set; }

    /// <summary>
    /// Blocks of 256 KiB and more (textures, vertex buffers) get mappings of their own, returned whole when freed;
    /// the heap's top is given back past 1 MiB of free space; two arenas serve all threads.
    /// </summary>
    public static void Configure()
    {
        if (!available) return;
        try
        {
            MallOpt(M_MMAP_THRESHOLD, 256 * 1024);
            MallOpt(M_TRIM_THRESHOLD, 1024 * 1024);
            MallOpt(M_ARENA_MAX, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            available = false;
        }
    }

    /// <summary>Returns the heap's free pages to the system.</summary>
    public static void Trim()
    {
        if (!available) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; }
        Trims++;
    }

    /// <summary>The process's resident memory now and at its peak, in bytes, read from the kernel (0 where it cannot be read).</summary>
    public static (long now, long peak) Resident()
    {
        long now = 0, peak = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) now = Kilobytes(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kilobytes(line);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        if (now == 0) now = Environment.WorkingSet;
        return (now, Math.Max(peak, now));
    }

    /// <summary>
    /// When to trim: a second after each scene's loading (its build and first frames free a lot) and every five
    /// seconds besides, only in a frame's spare time (the host calls <see cref="TrimIfDue"/> while it waits for the
    /// next frame, so a trim of a millisecond or two never delays one).
    /// </summary>
    public sealed class Schedule
    {
        public const int AfterLoadFrames = 60, EveryFrames = 300;
        /// <summary>The spare time a frame must have left for a trim.</summary>
        public const double SpareMs = 4;
        int seenLoads = -1;
        long loadFrame = long.MinValue, lastTrim;
        bool afterLoadPending;

        /// <summary>True when a trim is due at <paramref name="frame"/>, with <paramref name="loads"/> scenes loaded so far.</summary>
        public bool Due(long frame, int loads)
        {
            if (loads != seenLoads) { seenLoads = loads; loadFrame = frame; afterLoadPending = true; }
            if (afterLoadPending && frame - loadFrame >= AfterLoadFrames) return true;
            return frame - lastTrim >= EveryFrames;
        }

        public void Done(long frame) { lastTrim = frame; afterLoadPending = false; }

        /// <summary>Trims when due and the frame has <see cref="SpareMs"/> left; true when it trimmed.</summary>
        public bool TrimIfDue(long frame, int loads, double spareMs)
        {
            if (spareMs < SpareMs || !Due(frame, loads)) return false;
            Trim();
            Done(frame);
            return true;
        }
    }

    static long Kilobytes(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], out var kb) ? kb * 1024 : 0;
    }
}
