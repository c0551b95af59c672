using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Engine.Desktop;

/// <summary>
/// One file decoded by the ffmpeg programs on a thread of its own, where the libraries cannot be used in process:
/// ffprobe tells the picture size, rate and colour format, ffmpeg decodes the sound track to a WAV file and then pipes
/// the pictures raw in the planar form the decoder gives them, unconverted, so their range and matrix stay what the
/// probe said; the GPU makes colour of them. Other forms are converted to 16-bit 4:4:4 with their range kept. A few
/// picture buffers circulate: while all are taken the reading waits, and so does ffmpeg.
/// </summary>
internal sealed class FfmpegVideoStream : DecodingVideoStream
{
    /// <summary>One on screen, one waiting for its time, one queued, one being filled.</summary>
    const int Buffers = 4;

    const int SingleThreadPixels = 1920 * 1088;

    readonly string ffmpeg, ffprobe, source;
    readonly Stack<byte[]> free = new();
    readonly Queue<string> errorLines = new();
    readonly List<Process> running = new();
    Thread? worker;
    int made;
    string outputFormat = "yuv420p";
    string[] conversion = [];

    FfmpegVideoStream(string ffmpeg, string ffprobe, string fullPath)
    {
        this.ffmpeg = ffmpeg;
        this.ffprobe = ffprobe;
        // The file protocol by name, so a path is never read as an option or another protocol.
        source = "file:" + fullPath;
    }

    public static FfmpegVideoStream Start(string ffmpeg, string ffprobe, string fullPath)
    {
        var stream = new FfmpegVideoStream(ffmpeg, ffprobe, fullPath);
        stream.worker = stream.StartDecoding(fullPath);
        return stream;
    }

    public static FfmpegVideoStream Failed(string reason) => new("", "", "") { failure = reason };

    void GiveBack(byte[] planes)
    {
        lock (gate)
        {
            free.Push(planes);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>The programs still listed are killed and reaped, and the thread is let end.</summary>
    protected override void Stop()
    {
        Process[] left;
        lock (gate)
        {
            left = running.ToArray();
            running.Clear();
        }
        foreach (var p in left) ChildProcesses.End(p);
        worker?.Join(TimeSpan.FromSeconds(5));
    }

    protected override void Decode()
    {
        try
        {
            if (!Probe(out var hasSound)) return;
            if (hasSound && !DecodeSound()) return;
            DecodePictures();
        }
        // Nothing may escape this thread, which would end the game: a program that cannot start, a pipe closed by a
        // kill, anything else becomes the stream's failure, unless the stream was closed meanwhile.
        catch (Exception e)
        {
            if (!cancelled) failure = e.Message;
        }
    }

    bool Probe(out bool hasSound)
    {
        hasSound = false;
        var output = RunToEnd(ffprobe, ["-v", "error", "-show_entries", "stream=codec_type,width,height,avg_frame_rate,r_frame_rate,pix_fmt,color_space,color_range", "-of", "json", source]);
        if (output == null) return false;
        try
        {
            using var json = JsonDocument.Parse(output);
            foreach (var s in json.RootElement.GetProperty("streams").EnumerateArray())
            {
                var kind = s.TryGetProperty("codec_type", out var k) ? k.GetString() : null;
                if (kind == "audio") hasSound = true;
                if (kind != "video" || Width > 0) continue;
                Width = s.GetProperty("width").GetInt32();
                Height = s.GetProperty("height").GetInt32();
                FrameRate = Rate(s, "avg_frame_rate") ?? Rate(s, "r_frame_rate") ?? 0;
                ReadColourFormat(s);
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            failure = "ffprobe gave an answer that could not be read: " + e.Message;
            return false;
        }
        if (Width < 1 || Height < 1 || Width > Texture2D.MaxSize || Height > Texture2D.MaxSize || FrameRate <= 0)
        {
            failure = Width == 0 ? "the file holds no video" : $"pictures of {Width}x{Height} at {FrameRate} per second cannot be shown";
            return false;
        }
        return true;
    }

    /// <summary>
    /// What the pipe carries and how it maps to colour. A planar form the GPU takes goes through as the decoder gives
    /// it; any other is converted to 16-bit 4:4:4 (YUV, or green, blue and red planes), the range named explicitly,
    /// since ffmpeg's conversion would otherwise pick the range of the output form's kind.
    /// </summary>
    void ReadColourFormat(JsonElement stream)
    {
        string? Text(string name) => stream.TryGetProperty(name, out var v) ? v.GetString() : null;
        var name = Text("pix_fmt") ?? "";
        var full = name.StartsWith("yuvj", StringComparison.Ordinal) || Text("color_range") == "pc";
        var space = ColorSpaceNamed(Text("color_space"));
        if (PlanarLayout(name) is { } layout)
        {
            outputFormat = name;
            Format = layout with { ColorSpace = layout.ColorSpace == VideoColorSpace.Rgb ? VideoColorSpace.Rgb : space, FullRange = full };
            return;
        }
        var rgb = name.Contains("rgb") || name.Contains("bgr") || name.Contains("gbr") || name.StartsWith("pal", StringComparison.Ordinal);
        outputFormat = rgb ? "gbrp16le" : "yuv444p16le";
        conversion = ["-vf", $"scale=out_range={(full ? "full" : "limited")}"];
        Format = new VideoFormat(0, 0, 16, false, rgb ? VideoColorSpace.Rgb : space, full);
    }

    static readonly Regex Planar = new(@"^(?:(?<kind>yuvj?)(?<sub>444|422|420|440|411|410)p|(?<kind>gray)|(?<kind>gbrp))(?:(?<bits>9|1[0-6])le)?$", RegexOptions.CultureInvariant);

    /// <summary>The layout of a planar form named as ffmpeg names it (yuv420p, yuvj444p, yuv422p10le, gray, gbrp12le...), or null.</summary>
    static VideoFormat? PlanarLayout(string name)
    {
        var m = Planar.Match(name);
        if (!m.Success) return null;
        var bits = m.Groups["bits"].Success ? int.Parse(m.Groups["bits"].Value, System.Globalization.CultureInfo.InvariantCulture) : 8;
        var (x, y) = m.Groups["sub"].Value switch
        {
            "422" => (1, 0), "420" => (1, 1), "440" => (0, 1), "411" => (2, 0), "410" => (2, 2), _ => (0, 0),
        };
        var kind = m.Groups["kind"].Value;
        return new VideoFormat(x, y, bits, kind == "gray", kind == "gbrp" ? VideoColorSpace.Rgb : VideoColorSpace.Bt601, false);
    }

    /// <summary>The matrix a probe names, as ffmpeg's own conversion reads it: 601 for any it has no weights of.</summary>
    static VideoColorSpace ColorSpaceNamed(string? name) => name switch
    {
        "bt709" => VideoColorSpace.Bt709,
        "fcc" => VideoColorSpace.Fcc,
        "smpte240m" => VideoColorSpace.Smpte240m,
        "bt2020nc" or "bt2020c" => VideoColorSpace.Bt2020,
        _ => VideoColorSpace.Bt601,
    };

    /// <summary>A rate written "30000/1001"; null when missing or zero.</summary>
    static double? Rate(JsonElement stream, string name)
    {
        if (!stream.TryGetProperty(name, out var v) || v.GetString() is not { } text) return null;
        var parts = text.Split('/');
        if (parts.Length != 2 || !double.TryParse(parts[0], System.Globalization.CultureInfo.InvariantCulture, out var n)
            || !double.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out var d) || n <= 0 || d <= 0) return null;
        return n / d;
    }

    bool DecodeSound()
    {
        var wav = RunToEnd(ffmpeg, ["-nostdin", "-v", "error", "-i", source, "-vn", "-sn", "-dn", "-map_metadata", "-1", "-f", "wav", "-c:a", "pcm_s16le", "pipe:1"]);
        soundTrack = wav;
        return wav != null;
    }

    void DecodePictures()
    {
        // One decoding thread keeps 1080p at several times real time and spends less CPU than many, which mostly wait
        // on the pipe; larger pictures get ffmpeg's own choice.
        var threads = Width * Height <= SingleThreadPixels ? "1" : "0";
        var process = Launch(ffmpeg, ["-nostdin", "-v", "error", "-threads", threads, "-i", source, "-an", "-sn", "-dn", .. conversion, "-f", "rawvideo", "-pix_fmt", outputFormat, "pipe:1"]);
        if (process == null) return;
        var output = process.StandardOutput.BaseStream;
        long index = 0;
        while (Rent() is { } planes)
        {
            if (output.ReadAtLeast(planes, planes.Length, throwOnEndOfStream: false) < planes.Length)
            {
                GiveBack(planes);
                break;
            }
            var picture = new PackedVideoPicture(Width, Height, Format, planes, GiveBack);
            lock (gate)
            {
                if (cancelled) break;
                decoded.Enqueue(new VideoFrame(index++, picture));
            }
        }
        Finish(process, () => finished = true);
    }

    /// <summary>A free picture buffer, made while fewer than <see cref="Buffers"/> exist; waits for one; null once cancelled.</summary>
    byte[]? Rent()
    {
        lock (gate)
        {
            while (!cancelled)
            {
                if (free.TryPop(out var planes)) return planes;
                if (made < Buffers)
                {
                    made++;
                    return new byte[Format.PictureBytes(Width, Height)];
                }
                Monitor.Wait(gate);
            }
            return null;
        }
    }

    /// <summary>Runs a program to its end and gives its whole output; null (with the failure set) when it failed.</summary>
    byte[]? RunToEnd(string program, string[] arguments)
    {
        var process = Launch(program, arguments);
        if (process == null) return null;
        using var output = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(output);
        byte[]? result = null;
        Finish(process, () => result = output.ToArray());
        return result;
    }

    Process? Launch(string program, string[] arguments)
    {
        lock (gate)
        {
            if (cancelled) return null;
            var process = ChildProcesses.Start(program, arguments, OnErrorLine);
            running.Add(process);
            return process;
        }
    }

    /// <summary>Reaps the program; a clean exit runs the success step, any other sets the failure from its error text.</summary>
    void Finish(Process process, Action success)
    {
        lock (gate)
        {
            if (cancelled) return;
            running.Remove(process);
        }
        process.WaitForExit();
        var code = process.ExitCode;
        ChildProcesses.End(process);
        if (code == 0) success();
        else failure = $"{Path.GetFileName(process.StartInfo.FileName)} ended with {code}: {ErrorText()}";
    }

    void OnErrorLine(object sender, DataReceivedEventArgs e)
    {
        if (string.IsNullOrEmpty(e.Data)) return;
        lock (errorLines)
        {
            errorLines.Enqueue(e.Data);
            if (errorLines.Count > 4) errorLines.Dequeue();
        }
    }

    string ErrorText()
    {
        lock (errorLines) return errorLines.Count == 0 ? "no error text" : string.Join(" / ", errorLines);
    }
}
