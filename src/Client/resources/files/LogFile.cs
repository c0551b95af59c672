using System.Globalization;
using System.Text;
using Engine;

namespace ZORizadizav;

/// <summary>
/// A UTF-8 text file of lines "[HH:mm:ss.ffff] message", flushed once enough characters are pending. It is a
/// diagnostic: a write that fails ends the file with one engine error line and never reaches the caller.
/// </summary>
public class LogFile
{
    readonly string mPath;
    FileStream? mFileStream;
    StreamWriter? mStreamWriter;
    bool mOpenOK;
    uint mAutoFlushSize;
    uint mCacheSize;

    /// <summary>Opens the file at its end with <paramref name="append"/>, else empties it, and writes the start banner.</summary>
    public LogFile(string path, bool append, uint autoFlushSize)
    {
        mPath = path;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            mFileStream = new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            // The byte-order mark is written only when the writer starts at the beginning of the file.
            mStreamWriter = new StreamWriter(mFileStream, new UTF8Encoding(true)) { AutoFlush = false };
            mOpenOK = true;
            mAutoFlushSize = autoFlushSize;
            Log("\n============================================================== Log Start@{0}",
                DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error(string.Format("Open Log File {0} Failed! {1}", path, e));
            if (mStreamWriter == null)
            {
                mFileStream?.Dispose();
                mOpenOK = false;
            }
        }
    }

    ~LogFile()
    {
        // Nothing may escape a finaliser; the stream may already have been finalised before us.
        try { Close(); }
        catch (Exception) { }
    }

    /// <summary>Writes one timestamped line; a malformed format is logged and writes nothing.</summary>
    public void Log(string format, params object?[] args)
    {
        if (!mOpenOK || mStreamWriter == null) return;
        string message;
        try
        {
            message = string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException e)
        {
            EngineLog.Error($"[LogFile.Log] bad format \"{format}\": {e.Message}");
            return;
        }
        var line = "[" + DateTime.Now.ToString("HH:mm:ss.ffff", CultureInfo.InvariantCulture) + "] " + message;
        try
        {
            mStreamWriter.Write(line);
            mStreamWriter.Write(Environment.NewLine);
        }
        catch (IOException e)
        {
            Fail(e);
            return;
        }
        mCacheSize += (uint)line.Length;
        if (mCacheSize >= mAutoFlushSize) Flush();
    }

    public void Flush()
    {
        if (!mOpenOK || mStreamWriter == null) return;
        try { mStreamWriter.Flush(); }
        catch (IOException e)
        {
            Fail(e);
            return;
        }
        mCacheSize = 0;
    }

    public void Close()
    {
        if (!mOpenOK) return;
        try { mStreamWriter?.Flush(); }
        catch (IOException e)
        {
            Fail(e);
            return;
        }
        mOpenOK = false;
        Release();
    }

    /// <summary>A full or vanished disk ends the file for good: reported once, and nothing more is written.</summary>
    void Fail(IOException e)
    {
        mOpenOK = false;
        EngineLog.Error($"[LogFile.Log] writing {mPath} failed, the file ends here: {e.Message}");
        Release();
    }

    void Release()
    {
        // Disposing flushes what is still buffered, which fails again on a full disk; the handles close all the same.
        try { mStreamWriter?.Dispose(); }
        catch (IOException) { }
        try { mFileStream?.Dispose(); }
        catch (IOException) { }
        mStreamWriter = null;
        mFileStream = null;
        GC.SuppressFinalize(this);
    }
}
