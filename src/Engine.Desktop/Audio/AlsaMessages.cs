using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The ALSA library prints a few dozen "ALSA lib ..." lines straight to the console while the audio device is opened
/// on a machine without a sound card. Its error printer is replaced by a counter for the time the device opens and put
/// back after, so the start is quiet and later messages of a working device still show. Machines without the library
/// (or another sound system) open as they are.
/// </summary>
internal static unsafe class AlsaMessages
{
    const string Library = "libasound.so.2";

    static int heldBack;

    /// <summary>Runs the opening with ALSA's messages held back; how many there were comes back in <paramref name="held"/>.</summary>
    public static T HeldBackDuring<T>(Func<T> open, out int held)
    {
        held = 0;
        // The library is loaded once per process, so the audio library's own load gets this same copy and its handler.
        if (!NativeLibrary.TryLoad(Library, out var alsa) || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var export))
            return open();
        var setHandler = (delegate* unmanaged[Cdecl]<IntPtr, int>)export;
        Volatile.Write(ref heldBack, 0);
        setHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Count);
        try { return open(); }
        finally
        {
            // Null puts ALSA's default printer back.
            setHandler(IntPtr.Zero);
            held = Volatile.Read(ref heldBack);
        }
    }

    // ALSA calls its handler with a format and variable arguments after these; the caller's registers carry them
    // alike on x64, so a handler that reads only the fixed ones is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Count(IntPtr file, int line, IntPtr function, int error, IntPtr format) => Interlocked.Increment(ref heldBack);
}
