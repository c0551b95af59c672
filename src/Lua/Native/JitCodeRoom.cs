using System.Globalization;
using System.Runtime.InteropServices;

namespace Lua.Native;

/// <summary>
/// Loads LuaJIT where its compiler can place machine code. LuaJIT puts each trace within 1 GB of its own library
/// (its jumps are 32-bit), but the .NET runtime reserves gigabytes around the libraries it loads first, so a library
/// opened the plain way usually lands in a hole between those reservations: every trace then fails with "failed to
/// allocate mcode memory", and each retry flushes all traces and probes the address space again, which makes a hot
/// loop thousands of times slower. The kernel places a new mapping at the top of the highest free gap that takes it,
/// so while the library is opened everything free above a point a few gigabytes into the highest large gap is held
/// shut, and it lands there. Its neighbourhood then stays free: later mappings fill that gap from its top, far above.
/// </summary>
internal static class JitCodeRoom
{
    /// <summary>Free space wanted below the library: the whole reach of its jumps, and some for the heap growing into it.</summary>
    const ulong RoomBelow = 3UL << 30;

    /// <summary>How often the map is read again for gaps another thread opened while the others were being held.</summary>
    const int HoldRounds = 8;

    const ulong PageSize = 4096;
    /// <summary>Above this the address space is the kernel's.</summary>
    const ulong UserTop = 0x7FFF_FFFF_F000;

    const int PROT_NONE = 0, MAP_PRIVATE = 2, MAP_ANONYMOUS = 0x20, MAP_NORESERVE = 0x4000, MAP_FIXED_NOREPLACE = 0x100000;

    public static IntPtr Open(string file, int mode)
    {
        var held = new List<(IntPtr at, nuint length)>();
        try
        {
            if (FreeGaps() is { } gaps && gaps.FindLast(g => g.end - g.start >= RoomBelow) is var (start, end) && end > start)
                HoldAbove(start + RoomBelow, held);
            return dlopen(file, mode);
        }
        finally
        {
            foreach (var (at, length) in held) munmap(at, length);
        }
    }

    /// <summary>
    /// The unmapped ranges of the address space in ascending order, up to the highest mapping below the stack (the
    /// kernel places nothing of its own choosing above the libraries loaded first), or null when the map cannot be read.
    /// </summary>
    static List<(ulong start, ulong end)>? FreeGaps()
    {
        string[] lines;
        try { lines = File.ReadAllLines("/proc/self/maps"); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        var gaps = new List<(ulong, ulong)>();
        var previousEnd = 1UL << 32;
        foreach (var line in lines)
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash < 0 || space < dash) return null;
            var start = ulong.Parse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            var end = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (start >= UserTop || line.EndsWith("[stack]", StringComparison.Ordinal) || line.EndsWith("[vvar]", StringComparison.Ordinal)
                || line.EndsWith("[vdso]", StringComparison.Ordinal)) break;
            if (start > previousEnd) gaps.Add((previousEnd, start));
            previousEnd = Math.Max(previousEnd, end);
        }
        return gaps;
    }

    /// <summary>
    /// Holds every free range above the point. Another thread may map or unmap meanwhile (a hold then fails, or a new
    /// gap opens), so the map is read again until nothing above is free.
    /// </summary>
    static void HoldAbove(ulong point, List<(IntPtr, nuint)> held)
    {
        for (var round = 0; round < HoldRounds; round++)
        {
            var gaps = FreeGaps();
            if (gaps is null || !gaps.Exists(g => g.end > point + PageSize)) return;
            foreach (var (start, end) in gaps)
                if (end > point + PageSize) Hold((Math.Max(start, point), end), held);
        }
    }

    /// <summary>Maps the range shut, without memory behind it; a range another thread took meanwhile is left alone.</summary>
    static void Hold((ulong start, ulong end) gap, List<(IntPtr, nuint)> held)
    {
        var length = (nuint)((gap.end - gap.start) / PageSize * PageSize);
        if (length == 0) return;
        var at = mmap((IntPtr)(long)gap.start, length, PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE | MAP_FIXED_NOREPLACE, -1, 0);
        if (at == (IntPtr)(-1)) return;
        held.Add((at, length));
    }

    [DllImport("libc.so.6")]
    static extern IntPtr dlopen([MarshalAs(UnmanagedType.LPUTF8Str)] string file, int mode);

    [DllImport("libc.so.6")]
    static extern IntPtr mmap(IntPtr addr, nuint length, int prot, int flags, int fd, nint offset);

    [DllImport("libc.so.6")]
    static extern int munmap(IntPtr addr, nuint length);
}
