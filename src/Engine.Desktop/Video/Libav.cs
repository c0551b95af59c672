/*
 * Binds entry points of the system's four ffmpeg libraries to typed function pointers, so decoding
 * can call them directly in this process. Load is the way in: it looks the folder up in a shared
 * cache and on a first request runs TryLoad, which opens the libraries in the order of Wanted,
 * checks their versions and lets the constructor resolve the calls. Callers then use the pointers
 * on an instance and reach into native structures with Read and Write at the offset constants.
 * Native objects stay raw pointers here, so pairing each allocation with its free call is left to
 * the caller.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Desktop;

/// <summary>
/// The few calls of the system's ffmpeg libraries that decoding in process needs, bound by hand. The libraries keep
/// their structures' layout within a major version and only add fields at the end, so the field offsets below hold
/// for the majors named here from the minor versions they were read from on; a load checks the installed versions
/// against them and refuses anything else, which leaves decoding to the ffmpeg program.
/// </summary>
internal sealed unsafe class Libav
{
    /// <summary>Each library's file, the major version its offsets belong to and the lowest minor that has every field read.</summary>
    static readonly (string File, int Major, int Minor)[] Wanted =
    [
        ("libavutil.so.57", 57, 28), ("libavcodec.so.59", 59, 37), ("libavformat.so.59", 59, 27), ("libswscale.so.6", 6, 7),
    ];

    /// <summary>
    /// Keeps refusals as well as successes: a folder that failed once gives the same reason until
    /// the process ends, even if the libraries are installed meanwhile. Touched only under a lock
    /// on itself.
    /// </summary>
    static readonly Dictionary<string, (Libav? Libraries, string Reason)> Loaded = new();

    // Offsets of the fields read or written, on x64.
    public const int FormatStreams = 48;
    /// <summary>
    /// Byte offsets from the start of the stream structure. A frame rate is two 4-byte integers,
    /// numerator then denominator, so the one at 200 ends at 208, where the pointer to the codec
    /// parameters begins.
    /// </summary>
    public const int StreamAvgFrameRate = 72, StreamRealFrameRate = 200, StreamCodecPar = 208;
    public const int ParWidth = 56, ParHeight = 60;
    public const int PacketStreamIndex = 36;
    /// <summary>
    /// The offsets follow from the field sizes: eight 8-byte plane pointers fill 0 to 63, eight
    /// 4-byte line sizes fill 64 to 95, and the 8-byte extended data pointer at 96 ends where the
    /// width begins, at 104.
    /// </summary>
    public const int FrameData = 0, FrameLinesize = 64, FrameExtendedData = 96, FrameWidth = 104, FrameHeight = 108,
        FrameNbSamples = 112, FrameFormat = 116, FrameSampleRate = 208, FrameColorRange = 320, FrameColorSpace = 332,
        FrameChannels = 448 + 4;
    /// <summary>
    /// Component i is described at DescComp + i * CompSize, and the Comp offsets count from there:
    /// the depth of component 2 is at 24 + 2 * 20 + 16 = 80.
    /// </summary>
    public const int DescNbComponents = 8, DescLog2ChromaW = 9, DescLog2ChromaH = 10, DescFlags = 16, DescComp = 24, CompSize = 20,
        CompPlane = 0, CompStep = 4, CompOffset = 8, CompShift = 12, CompDepth = 16;

    /// <summary>
    /// Single bits to be tested with a mask, not compared whole, since a format can carry several:
    /// planar RGB has 16 and 32 set, 48 together.
    /// </summary>
    public const ulong FlagBigEndian = 1, FlagPalette = 2, FlagBitstream = 4, FlagHardware = 8, FlagPlanar = 16, FlagRgb = 32, FlagFloat = 512;
    public const int MediaVideo = 0, MediaAudio = 1;
    /// <summary>
    /// Neither means that decoding broke: avcodec_receive_frame returns the first when it needs
    /// another packet, the second once the decoder is drained.
    /// </summary>
    public const int ErrorAgain = -11, ErrorEof = -541478725;
    public const int RangeFull = 2;
    public const int PixGbrp = 71, PixGbrp16 = 77, PixYuv444 = 5, PixYuv444_16 = 49;
    public const int SwsBicubic = 4;

    public readonly string Versions;

    // libavutil
    public readonly delegate* unmanaged[Cdecl]<IntPtr> av_frame_alloc;
    /// <summary>
    /// Takes the address of the caller's pointer and sets it to null after freeing, as the other
    /// free and close calls taking IntPtr* do.
    /// </summary>
    public readonly delegate* unmanaged[Cdecl]<IntPtr*, void> av_frame_free;
    public readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> av_frame_get_buffer;
    /// <summary>
    /// Destination first, then source. The source is left blank for reuse, and the destination must
    /// hold no references beforehand, or they leak.
    /// </summary>
    public readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void> av_frame_move_ref;
    public readonly delegate* unmanaged[Cdecl]<int, IntPtr> av_pix_fmt_desc_get;
    public readonly delegate* unmanaged[Cdecl]<int, IntPtr> av_get_pix_fmt_name;
    public readonly delegate* unmanaged[Cdecl]<int, byte*, nuint, int> av_strerror;
    public readonly delegate* unmanaged[Cdecl]<int, int> av_get_bytes_per_sample;
    public readonly delegate* unmanaged[Cdecl]<int, int> av_sample_fmt_is_planar;
    public readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, long, int, int> av_opt_set_int;
    public readonly delegate* unmanaged[Cdecl]<int, void> av_log_set_level;
    // libavcodec
    public readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr> avcodec_alloc_context3;
    public readonly delegate* unmanaged[Cdecl]<IntPtr*, void> avcodec_free_context;
    public readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> avcodec_parameters_to_context;
    public readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int> avcodec_open2;
    /// <summary>
    /// A null packet tells the decoder that the input has ended, after which the frames it still
    /// holds can be received.
    /// </summary>
    public readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> avcodec_send_packet;
    public readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> avcodec_receive_frame;
    public readonly delegate* unmanaged[Cdecl]<IntPtr> av_packet_alloc;
    public readonly delegate* unmanaged[Cdecl]<IntPtr*, void> av_packet_free;
    /// <summary>
    /// Releases the packet's data but keeps the packet itself, so one packet can serve a whole
    /// av_read_frame loop if this is called between reads.
    /// </summary>
    public readonly delegate* unmanaged[Cdecl]<IntPtr, void> av_packet_unref;
    // libavformat
    public readonly delegate* unmanaged[Cdecl]<IntPtr*, byte*, IntPtr, IntPtr, int> avformat_open_input;
    public readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> avformat_find_stream_info;
    /// <summary>
    /// Returns a stream's index, or a negative error code when there is none of the wanted kind.
    /// </summary>
    public readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, int, IntPtr*, int, int> av_find_best_stream;
    public readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> av_read_frame;
    public readonly delegate* unmanaged[Cdecl]<IntPtr*, void> avformat_close_input;
    // libswscale
    public readonly delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, IntPtr, IntPtr, IntPtr, IntPtr> sws_getContext;
    public readonly delegate* unmanaged[Cdecl]<IntPtr, int*, int, int*, int, int, int, int, int> sws_setColorspaceDetails;
    public readonly delegate* unmanaged[Cdecl]<int, int*> sws_getCoefficients;
    public readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int*, int, int, IntPtr, int*, int> sws_scale;
    public readonly delegate* unmanaged[Cdecl]<IntPtr, void> sws_freeContext;

    /// <summary>
    /// Handles must come in the order of Wanted, because the local functions below pick the library
    /// by index. GetExport throws when a name is missing, which TryLoad turns into a refusal.
    /// </summary>
    Libav(IntPtr[] handles, string versions)
    {
        Versions = versions;
        IntPtr U(string name) => NativeLibrary.GetExport(handles[0], name);
        IntPtr C(string name) => NativeLibrary.GetExport(handles[1], name);
        IntPtr F(string name) => NativeLibrary.GetExport(handles[2], name);
        IntPtr S(string name) => NativeLibrary.GetExport(handles[3], name);
        // Nothing checks these casts against the library: a wrong parameter type or count still
        // compiles and then corrupts the call, so field, cast and C declaration must change
        // together.
        av_frame_alloc = (delegate* unmanaged[Cdecl]<IntPtr>)U("av_frame_alloc");
        av_frame_free = (delegate* unmanaged[Cdecl]<IntPtr*, void>)U("av_frame_free");
        av_frame_get_buffer = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)U("av_frame_get_buffer");
        av_frame_move_ref = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)U("av_frame_move_ref");
        av_pix_fmt_desc_get = (delegate* unmanaged[Cdecl]<int, IntPtr>)U("av_pix_fmt_desc_get");
        av_get_pix_fmt_name = (delegate* unmanaged[Cdecl]<int, IntPtr>)U("av_get_pix_fmt_name");
        av_strerror = (delegate* unmanaged[Cdecl]<int, byte*, nuint, int>)U("av_strerror");
        av_get_bytes_per_sample = (delegate* unmanaged[Cdecl]<int, int>)U("av_get_bytes_per_sample");
        av_sample_fmt_is_planar = (delegate* unmanaged[Cdecl]<int, int>)U("av_sample_fmt_is_planar");
        av_opt_set_int = (delegate* unmanaged[Cdecl]<IntPtr, byte*, long, int, int>)U("av_opt_set_int");
        av_log_set_level = (delegate* unmanaged[Cdecl]<int, void>)U("av_log_set_level");
        avcodec_alloc_context3 = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)C("avcodec_alloc_context3");
        avcodec_free_context = (delegate* unmanaged[Cdecl]<IntPtr*, void>)C("avcodec_free_context");
        avcodec_parameters_to_context = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)C("avcodec_parameters_to_context");
        avcodec_open2 = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int>)C("avcodec_open2");
        avcodec_send_packet = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)C("avcodec_send_packet");
        avcodec_receive_frame = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)C("avcodec_receive_frame");
        av_packet_alloc = (delegate* unmanaged[Cdecl]<IntPtr>)C("av_packet_alloc");
        av_packet_free = (delegate* unmanaged[Cdecl]<IntPtr*, void>)C("av_packet_free");
        av_packet_unref = (delegate* unmanaged[Cdecl]<IntPtr, void>)C("av_packet_unref");
        avformat_open_input = (delegate* unmanaged[Cdecl]<IntPtr*, byte*, IntPtr, IntPtr, int>)F("avformat_open_input");
        avformat_find_stream_info = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)F("avformat_find_stream_info");
        av_find_best_stream = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, IntPtr*, int, int>)F("av_find_best_stream");
        av_read_frame = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)F("av_read_frame");
        avformat_close_input = (delegate* unmanaged[Cdecl]<IntPtr*, void>)F("avformat_close_input");
        sws_getContext = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, IntPtr, IntPtr, IntPtr, IntPtr>)S("sws_getContext");
        sws_setColorspaceDetails = (delegate* unmanaged[Cdecl]<IntPtr, int*, int, int*, int, int, int, int, int>)S("sws_setColorspaceDetails");
        sws_getCoefficients = (delegate* unmanaged[Cdecl]<int, int*>)S("sws_getCoefficients");
        sws_scale = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int*, int, int, IntPtr, int*, int>)S("sws_scale");
        sws_freeContext = (delegate* unmanaged[Cdecl]<IntPtr, void>)S("sws_freeContext");
        // Errors come back as return codes and reach the log through the stream's failure; the libraries' own
        // printing to the terminal would only repeat them out of order.
        av_log_set_level(-8);
    }

    /// <summary>
    /// The libraries from that folder (null: the system's search path), loaded once per process; null, with the
    /// reason, when one is missing, lacks a call or is of a version whose layout is not the one known here.
    /// </summary>
    public static Libav? Load(string? folder, out string reason)
    {
        // A dictionary key cannot be null, so a null folder needs a key of its own kind here,
        // while TryLoad still receives the null.
        var key = folder ?? "";
        // Held during the load too, so a second thread asking meanwhile waits and gets the same
        // instance instead of loading again.
        lock (Loaded)
        {
            if (!Loaded.TryGetValue(key, out var entry)) Loaded[key] = entry = TryLoad(folder);
            reason = entry.Reason;
            return entry.Libraries;
        }
    }

    static (Libav?, string) TryLoad(string? folder)
    {
        var handles = new IntPtr[Wanted.Length];
        var versions = new StringBuilder();
        for (var i = 0; i < Wanted.Length; i++)
        {
            var (file, major, minor) = Wanted[i];
            // A bare file name leaves the search to the system's loader; with a folder, only the
            // file at that path is tried.
            var path = folder == null ? file : Path.Combine(folder, file);
            if (!NativeLibrary.TryLoad(path, out handles[i])) return (null, $"{file} could not be loaded");
            // Cuts "lib" and everything from the first dot: "libavcodec.so.59" gives "avcodec",
            // whose version call is then "avcodec_version".
            var name = file[3..file.IndexOf('.')];
            if (!NativeLibrary.TryGetExport(handles[i], name + "_version", out var versionCall)) return (null, $"{file} tells no version");
            var version = ((delegate* unmanaged[Cdecl]<uint>)versionCall)();
            // The version is packed as major, minor and micro from the high bits down: 57.28.100
            // arrives as 0x391C64, and 0x39 is 57, 0x1C is 28, 0x64 is 100.
            int foundMajor = (int)(version >> 16), foundMinor = (int)(version >> 8 & 0xff);
            // The major must match exactly and the minor may be higher; micro is only reported.
            // For avcodec, 59.37 and 59.50 pass, while 59.36 and 60.3 are refused.
            if (foundMajor != major || foundMinor < minor)
                return (null, $"{name} is {foundMajor}.{foundMinor}.{version & 0xff}, not {major}.{minor} or a later {major}.x");
            versions.Append(i == 0 ? "" : ", ").Append($"{name} {foundMajor}.{foundMinor}.{version & 0xff}");
        }
        try
        {
            // Reached only when all four versions passed, so no instance exists for a layout that
            // the offsets do not fit.
            return (new Libav(handles, versions.ToString()), "");
        }
        catch (EntryPointNotFoundException e)
        {
            return (null, "the libraries lack a call: " + e.Message);
        }
    }

    /// <summary>The text of a library error code.</summary>
    public string ErrorText(int code)
    {
        // The buffer lives only until the method returns, so the text is copied into a managed
        // string first. A code the library has no description for yields its number instead.
        var text = stackalloc byte[128];
        return av_strerror(code, text, 128) == 0 ? Marshal.PtrToStringUTF8((IntPtr)text) ?? $"error {code}" : $"error {code}";
    }

    /// <summary>
    /// An unknown format gives a null pointer, which becomes a null string and so the numbered
    /// fallback.
    /// </summary>
    public string PixelFormatName(int format) => Marshal.PtrToStringUTF8(av_get_pix_fmt_name(format)) ?? $"format {format}";

    /// <summary>
    /// Returns the library's code, negative when the option is unknown or the value out of range;
    /// nothing is thrown, so the caller has to look at it.
    /// </summary>
    public int SetOption(IntPtr target, string name, long value)
    {
        // The library reads up to a zero byte, which GetBytes does not add by itself.
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        // Pinned so the garbage collector cannot move the name during the call. The last argument,
        // 0, limits the search to the target itself, not its child objects.
        fixed (byte* n = bytes) return av_opt_set_int(target, n, value, 0);
    }

    /// <summary>
    /// Checks neither for null nor for bounds, and T must be as wide as the native field:
    /// Read&lt;int&gt; at FrameWidth takes bytes 104 to 107, while a long would take in the height
    /// too.
    /// </summary>
    public static T Read<T>(IntPtr structure, int offset) where T : unmanaged => *(T*)((byte*)structure + offset);

    /// <summary>
    /// Changes the native structure in place; too wide a T overwrites the neighbouring field.
    /// </summary>
    public static void Write<T>(IntPtr structure, int offset, T value) where T : unmanaged => *(T*)((byte*)structure + offset) = value;
}
