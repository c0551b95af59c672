using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Desktop;

/// <summary>
/// One file decoded in this process through the system's ffmpeg libraries, on a thread of its own: first the sound
/// track into WAV bytes, then the pictures, each handed out in the decoder's own memory as it decoded it, so nothing
/// is copied on the way to the GPU. Pictures in a layout the GPU cannot take (packed, paletted, big-endian) are
/// converted to 4:4:4 first, keeping their range and matrix. A few pictures circulate: while all are out, decoding
/// waits. The thread owns every library object and frees them itself; closing the stream only tells it to stop, so
/// the game never waits for it, and pictures already out stay valid until they are disposed.
/// </summary>
internal sealed unsafe class LibavVideoStream : DecodingVideoStream
{
    /// <summary>
    /// One on screen, one waiting for its time and six decoded ahead, a fifth of a second at 30 a second, so that a
    /// decoding thread held up on a busy machine catches up unseen; held in the decoder's memory, they cost no copy.
    /// </summary>
    const int Buffers = 8;

    const int SingleThreadPixels = 1920 * 1088;

    readonly Libav av;
    readonly string path;
    int outstanding;
    // Set by the decoding thread before the first picture is queued, read by the game after it took one.
    int pixelFormat = -1;
    IntPtr converter;
    int convertTo = -1;

    LibavVideoStream(Libav av, string fullPath)
    {
        this.av = av;
        path = fullPath;
    }

    public static LibavVideoStream Start(Libav av, string fullPath)
    {
        var stream = new LibavVideoStream(av, fullPath);
        stream.StartDecoding(fullPath);
        return stream;
    }

    protected override void Decode()
    {
        try
        {
            // A named pipe or device would block the opening for as long as nobody writes to it.
            if (!IsRegularFile(path)) failure = "the path is not a regular file";
            else if (DecodeSound()) DecodePictures();
        }
        // Nothing may escape this thread, which would end the game.
        catch (Exception e)
        {
            if (!cancelled) failure = e.Message;
        }
        finally
        {
            if (converter != IntPtr.Zero) av.sws_freeContext(converter);
            lock (gate) finished = true;
        }
    }

    /// <summary>The file opened and its streams read, or null with the failure set.</summary>
    IntPtr OpenInput()
    {
        IntPtr input = IntPtr.Zero;
        // The file protocol by name, so a path is never read as another protocol.
        var url = Encoding.UTF8.GetBytes("file:" + path + "\0");
        int code;
        fixed (byte* u = url) code = av.avformat_open_input(&input, u, IntPtr.Zero, IntPtr.Zero);
        if (code < 0)
        {
            failure = "the file could not be opened: " + av.ErrorText(code);
            return IntPtr.Zero;
        }
        code = av.avformat_find_stream_info(input, IntPtr.Zero);
        if (code >= 0) return input;
        av.avformat_close_input(&input);
        failure = "the file's streams could not be read: " + av.ErrorText(code);
        return IntPtr.Zero;
    }

    static IntPtr StreamAt(IntPtr input, int index) => ((IntPtr*)Libav.Read<IntPtr>(input, Libav.FormatStreams))[index];

    /// <summary>A decoder opened for the stream, or null with the failure set.</summary>
    IntPtr OpenDecoder(IntPtr stream, IntPtr codec, int threads)
    {
        var context = av.avcodec_alloc_context3(codec);
        if (context == IntPtr.Zero)
        {
            failure = "no decoder could be made";
            return IntPtr.Zero;
        }
        var code = av.avcodec_parameters_to_context(context, Libav.Read<IntPtr>(stream, Libav.StreamCodecPar));
        if (code >= 0)
        {
            av.SetOption(context, "threads", threads);
            code = av.avcodec_open2(context, codec, IntPtr.Zero);
        }
        if (code >= 0) return context;
        av.avcodec_free_context(&context);
        failure = "the decoder could not be opened: " + av.ErrorText(code);
        return IntPtr.Zero;
    }

    /// <summary>
    /// Reads the whole file and feeds the packets of one stream to the decoder, handing each frame it gives to the
    /// step, which may take its contents; stops early once cancelled or when the step says no. Damaged packets are
    /// passed over, as ffmpeg does.
    /// </summary>
    void Run(IntPtr input, int index, IntPtr decoder, Func<IntPtr, bool> step, out string? decodeError)
    {
        decodeError = null;
        var packet = av.av_packet_alloc();
        var frame = av.av_frame_alloc();
        try
        {
            bool more = true, going = true;
            while (going && !cancelled)
            {
                var code = 0;
                if (more)
                {
                    code = av.av_read_frame(input, packet);
                    if (code < 0)
                    {
                        // The end, or a read error: what was decoded so far still plays.
                        more = false;
                        code = av.avcodec_send_packet(decoder, IntPtr.Zero);
                    }
                    else
                    {
                        code = Libav.Read<int>(packet, Libav.PacketStreamIndex) == index ? av.avcodec_send_packet(decoder, packet) : 0;
                        av.av_packet_unref(packet);
                    }
                    if (code < 0 && code != Libav.ErrorAgain && code != Libav.ErrorEof) decodeError = av.ErrorText(code);
                }
                while (going && (code = av.avcodec_receive_frame(decoder, frame)) == 0) going = step(frame);
                // After the last packet the decoder has nothing more to wait for, so anything but a picture ends it.
                if (code == Libav.ErrorEof || !more && code != 0) break;
                if (code < 0 && code != Libav.ErrorAgain) decodeError = av.ErrorText(code);
            }
        }
        finally
        {
            av.av_frame_free(&frame);
            av.av_packet_free(&packet);
        }
    }

    /// <summary>The sound track, if the file has one, as 16-bit WAV bytes; false with the failure set when it cannot be decoded.</summary>
    bool DecodeSound()
    {
        var input = OpenInput();
        if (input == IntPtr.Zero) return false;
        var decoder = IntPtr.Zero;
        try
        {
            IntPtr codec;
            var index = av.av_find_best_stream(input, Libav.MediaAudio, -1, -1, &codec, 0);
            if (index < 0) return true;
            decoder = OpenDecoder(StreamAt(input, index), codec, 1);
            if (decoder == IntPtr.Zero) return false;
            using var wav = new MemoryStream();
            int channels = 0, rate = 0;
            wav.Write(new byte[44]);
            Run(input, index, decoder, frame => AppendSamples(frame, wav, ref channels, ref rate), out var error);
            if (cancelled) return false;
            if (channels == 0)
            {
                failure = "the sound track could not be decoded: " + (error ?? "it holds no sound");
                return false;
            }
            soundTrack = WithWavHeader(wav, channels, rate);
            return true;
        }
        finally
        {
            if (decoder != IntPtr.Zero) av.avcodec_free_context(&decoder);
            av.avformat_close_input(&input);
        }
    }

    /// <summary>Appends a frame's samples as interleaved 16-bit; the first frame settles the channels and rate.</summary>
    bool AppendSamples(IntPtr frame, MemoryStream wav, ref int channels, ref int rate)
    {
        int frameChannels = Libav.Read<int>(frame, Libav.FrameChannels), samples = Libav.Read<int>(frame, Libav.FrameNbSamples);
        int format = Libav.Read<int>(frame, Libav.FrameFormat);
        if (channels == 0)
        {
            rate = Libav.Read<int>(frame, Libav.FrameSampleRate);
            if (frameChannels is < 1 or > 64 || rate < 1) return false;
            channels = frameChannels;
        }
        if (frameChannels != channels || samples < 1) return true;
        var planar = av.av_sample_fmt_is_planar(format) != 0;
        var size = av.av_get_bytes_per_sample(format);
        // Packed and planar forms of the same sample type are 5 apart (0-4 and 5-9); 64-bit integers are 10 and 11.
        var kind = format is 10 or 11 ? 10 : planar ? format - 5 : format;
        var data = (byte**)Libav.Read<IntPtr>(frame, Libav.FrameExtendedData);
        var output = new byte[samples * channels * 2];
        var at = 0;
        for (var s = 0; s < samples; s++)
        for (var c = 0; c < channels; c++)
        {
            var sample = planar ? data[c] + s * size : data[0] + (s * channels + c) * size;
            var value = kind switch
            {
                0 => (*sample - 128) << 8,
                1 => *(short*)sample,
                2 => *(int*)sample >> 16,
                3 => (int)Math.Round(Math.Clamp(*(float*)sample, -1f, 1f) * 32767),
                4 => (int)Math.Round(Math.Clamp(*(double*)sample, -1, 1) * 32767),
                _ => (int)(*(long*)sample >> 48),
            };
            output[at++] = (byte)value;
            output[at++] = (byte)(value >> 8);
        }
        wav.Write(output);
        return true;
    }

    static byte[] WithWavHeader(MemoryStream wav, int channels, int rate)
    {
        var bytes = wav.ToArray();
        using var header = new BinaryWriter(new MemoryStream(bytes));
        header.Write("RIFF"u8);
        header.Write(bytes.Length - 8);
        header.Write("WAVEfmt "u8);
        header.Write(16);
        header.Write((short)1);
        header.Write((short)channels);
        header.Write(rate);
        header.Write(rate * channels * 2);
        header.Write((short)(channels * 2));
        header.Write((short)16);
        header.Write("data"u8);
        header.Write(bytes.Length - 44);
        return bytes;
    }

    void DecodePictures()
    {
        var input = OpenInput();
        if (input == IntPtr.Zero) return;
        var decoder = IntPtr.Zero;
        try
        {
            IntPtr codec;
            var index = av.av_find_best_stream(input, Libav.MediaVideo, -1, -1, &codec, 0);
            if (index < 0)
            {
                failure = "the file holds no video";
                return;
            }
            var stream = StreamAt(input, index);
            var parameters = Libav.Read<IntPtr>(stream, Libav.StreamCodecPar);
            Width = Libav.Read<int>(parameters, Libav.ParWidth);
            Height = Libav.Read<int>(parameters, Libav.ParHeight);
            FrameRate = Rate(stream, Libav.StreamAvgFrameRate) ?? Rate(stream, Libav.StreamRealFrameRate) ?? 0;
            if (Width < 1 || Height < 1 || Width > Texture2D.MaxSize || Height > Texture2D.MaxSize || FrameRate <= 0)
            {
                failure = $"pictures of {Width}x{Height} at {FrameRate} per second cannot be shown";
                return;
            }
            // One decoding thread keeps 1080p at several times real time for the least CPU; larger pictures get
            // the decoder's own choice.
            decoder = OpenDecoder(stream, codec, Width * Height <= SingleThreadPixels ? 1 : 0);
            if (decoder == IntPtr.Zero) return;
            long made = 0;
            Run(input, index, decoder, frame => Deliver(frame, made++), out var error);
            if (made == 0 && failure == null && !cancelled) failure = "no picture could be decoded" + (error == null ? "" : ": " + error);
        }
        finally
        {
            if (decoder != IntPtr.Zero) av.avcodec_free_context(&decoder);
            av.avformat_close_input(&input);
        }
    }

    static double? Rate(IntPtr stream, int offset)
    {
        int n = Libav.Read<int>(stream, offset), d = Libav.Read<int>(stream, offset + 4);
        return n > 0 && d > 0 ? (double)n / d : null;
    }

    /// <summary>
    /// Queues a decoded picture once fewer than <see cref="Buffers"/> are out, taking the frame's contents (or a
    /// converted copy of them); false (stop decoding) when cancelled or when the picture cannot be shown.
    /// </summary>
    bool Deliver(IntPtr frame, long index)
    {
        int width = Libav.Read<int>(frame, Libav.FrameWidth), height = Libav.Read<int>(frame, Libav.FrameHeight);
        var format = Libav.Read<int>(frame, Libav.FrameFormat);
        if (index == 0 && !Settle(frame, width, height, format)) return false;
        if (width != Width || height != Height || format != pixelFormat)
        {
            failure = $"the pictures change from {Width}x{Height} {av.PixelFormatName(pixelFormat)} to {width}x{height} {av.PixelFormatName(format)} part-way";
            return false;
        }
        lock (gate)
        {
            while (!cancelled && outstanding >= Buffers) Monitor.Wait(gate);
            if (cancelled) return false;
            outstanding++;
        }
        var shown = convertTo < 0 ? Taken(frame) : Converted(frame);
        var picture = new LibavPicture(av, shown, Format, Height, Released);
        if (!picture.Fits(Width, Height, Format))
        {
            picture.Dispose();
            failure = "the decoder's pictures are laid out in a way this program does not know";
            return false;
        }
        lock (gate)
        {
            if (!cancelled)
            {
                decoded.Enqueue(new VideoFrame(index, picture));
                return true;
            }
        }
        picture.Dispose();
        return false;
    }

    void Released()
    {
        lock (gate)
        {
            outstanding--;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Settles the form of the pictures from the first one: its layout as it comes, or the 4:4:4 one it is converted
    /// to, with its range and matrix. The frame must agree with the stream's size, which also checks the offsets read.
    /// </summary>
    bool Settle(IntPtr frame, int width, int height, int format)
    {
        var description = av.av_pix_fmt_desc_get(format);
        if (width != Width || height != Height || description == IntPtr.Zero)
        {
            failure = $"the decoder gave a {width}x{height} picture of form {format} for a {Width}x{Height} video";
            return false;
        }
        pixelFormat = format;
        var name = av.PixelFormatName(format);
        var flags = Libav.Read<ulong>(description, Libav.DescFlags);
        var rgb = (flags & (Libav.FlagRgb | Libav.FlagPalette)) != 0;
        var range = Libav.Read<int>(frame, Libav.FrameColorRange);
        var full = range == Libav.RangeFull || name.StartsWith("yuvj", StringComparison.Ordinal);
        var space = rgb ? VideoColorSpace.Rgb : ColorSpaceOf(Libav.Read<int>(frame, Libav.FrameColorSpace));
        if (Layout(description, flags, rgb) is { } layout)
        {
            Format = layout with { ColorSpace = space, FullRange = full };
            return true;
        }
        var deep = MaxDepth(description) > 8;
        convertTo = rgb ? deep ? Libav.PixGbrp16 : Libav.PixGbrp : deep ? Libav.PixYuv444_16 : Libav.PixYuv444;
        converter = av.sws_getContext(width, height, format, width, height, convertTo, Libav.SwsBicubic, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        if (converter == IntPtr.Zero)
        {
            failure = $"pictures of form {name} cannot be converted";
            return false;
        }
        // Same range in and out: the conversion only rearranges the samples. The matrix is not applied between two
        // forms of YUV, so it travels with the format.
        var table = av.sws_getCoefficients(5);
        av.sws_setColorspaceDetails(converter, table, full ? 1 : 0, table, full ? 1 : 0, 0, 1 << 16, 1 << 16);
        Format = new VideoFormat(0, 0, deep ? 16 : 8, false, space, full);
        return true;
    }

    /// <summary>The layout of a planar form the GPU takes as it is (YUV in plane order, or green, blue, red planes), or null.</summary>
    static VideoFormat? Layout(IntPtr description, ulong flags, bool rgb)
    {
        if ((flags & (Libav.FlagBigEndian | Libav.FlagPalette | Libav.FlagBitstream | Libav.FlagHardware | Libav.FlagFloat)) != 0) return null;
        int components = *((byte*)description + Libav.DescNbComponents);
        // Grey, or grey with alpha; three colour components, or four with alpha. Alpha is not shown.
        var grey = components <= 2;
        if (rgb && grey || (components > 1 && (flags & Libav.FlagPlanar) == 0)) return null;
        var depth = Component(description, 0, Libav.CompDepth);
        var step = depth > 8 ? 2 : 1;
        for (var c = 0; c < (grey ? 1 : 3); c++)
        {
            // Red, green and blue are described in that order; their planes hold green, blue, red.
            var plane = rgb ? (c + 2) % 3 : c;
            if (Component(description, c, Libav.CompPlane) != plane || Component(description, c, Libav.CompStep) != step
                || Component(description, c, Libav.CompOffset) != 0 || Component(description, c, Libav.CompShift) != 0
                || Component(description, c, Libav.CompDepth) != depth) return null;
        }
        var format = new VideoFormat(*((byte*)description + Libav.DescLog2ChromaW), *((byte*)description + Libav.DescLog2ChromaH), depth, grey, VideoColorSpace.Bt601, false);
        return format.IsValid ? format : null;
    }

    static int Component(IntPtr description, int component, int field) => Libav.Read<int>(description, Libav.DescComp + component * Libav.CompSize + field);

    static int MaxDepth(IntPtr description)
    {
        var depth = 0;
        for (var c = 0; c < *((byte*)description + Libav.DescNbComponents); c++) depth = Math.Max(depth, Component(description, c, Libav.CompDepth));
        return depth;
    }

    /// <summary>The matrix a frame names, as ffmpeg's own conversion reads it: 601 for any it has no weights of.</summary>
    static VideoColorSpace ColorSpaceOf(int space) => space switch
    {
        1 => VideoColorSpace.Bt709,
        4 => VideoColorSpace.Fcc,
        7 => VideoColorSpace.Smpte240m,
        9 or 10 => VideoColorSpace.Bt2020,
        _ => VideoColorSpace.Bt601,
    };

    /// <summary>A frame of its own holding the decoded picture, so the decoder's frame can take the next one.</summary>
    IntPtr Taken(IntPtr frame)
    {
        var taken = av.av_frame_alloc();
        av.av_frame_move_ref(taken, frame);
        return taken;
    }

    IntPtr Converted(IntPtr frame)
    {
        var target = av.av_frame_alloc();
        Libav.Write(target, Libav.FrameWidth, Width);
        Libav.Write(target, Libav.FrameHeight, Height);
        Libav.Write(target, Libav.FrameFormat, convertTo);
        var code = av.av_frame_get_buffer(target, 0);
        if (code < 0)
        {
            av.av_frame_free(&target);
            throw new InvalidOperationException("no room for a converted picture: " + av.ErrorText(code));
        }
        av.sws_scale(converter, frame + Libav.FrameData, (int*)(frame + Libav.FrameLinesize), 0, Height, target + Libav.FrameData, (int*)(target + Libav.FrameLinesize));
        return target;
    }

    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    static extern int Stat(string path, byte* buffer);

    static bool IsRegularFile(string file)
    {
        // struct stat on x64 Linux: st_mode is the 32-bit field at byte 24.
        var buffer = stackalloc byte[256];
        return Stat(file, buffer) == 0 && (*(uint*)(buffer + 24) & 0xF000) == 0x8000;
    }

    /// <summary>A decoded frame as a picture; disposing frees the frame, which gives its memory back to the decoder's pool.</summary>
    sealed class LibavPicture : VideoPicture
    {
        readonly Libav av;
        readonly IntPtr[] planes = new IntPtr[3];
        readonly int[] strides = new int[3], lengths = new int[3];
        IntPtr frame;
        Action? released;

        public LibavPicture(Libav av, IntPtr frame, VideoFormat format, int height, Action released)
        {
            this.av = av;
            this.frame = frame;
            this.released = released;
            for (var p = 0; p < format.PlaneCount; p++)
            {
                planes[p] = Libav.Read<IntPtr>(frame, Libav.FrameData + p * 8);
                strides[p] = Libav.Read<int>(frame, Libav.FrameLinesize + p * 4);
                lengths[p] = planes[p] == IntPtr.Zero || strides[p] <= 0 ? 0 : strides[p] * format.PlaneHeight(p, height);
            }
        }

        public override ReadOnlySpan<byte> Plane(int index)
        {
            ObjectDisposedException.ThrowIf(frame == IntPtr.Zero, this);
            return new ReadOnlySpan<byte>((void*)planes[index], lengths[index]);
        }

        public override int Stride(int index) => strides[index];

        public override void Dispose()
        {
            var f = Interlocked.Exchange(ref frame, IntPtr.Zero);
            if (f == IntPtr.Zero) return;
            av.av_frame_free(&f);
            Interlocked.Exchange(ref released, null)?.Invoke();
        }
    }
}
