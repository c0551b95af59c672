using System.Globalization;
using System.Text;
using Engine;

namespace ZORizadizav;

/// <summary>A UTF-8 text file of lines "[HH:mm:ss.ffff] message", flushed once enough characters are pending.</summary>
public class LogFile
{
    FileStream? mFileStream;
    StreamWriter? mStreamWriter;
    bool mOpenOK;
    uint mAutoFlushSize;
    uint mCacheSize;

    /// <summary>Opens the file at its end with <paramref name="append"/>, else empties it, and writes the start banner.</summary>
    public LogFile(string path, bool append, uint autoFlushSize)
    {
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
        mStreamWriter.Write(line);
        mStreamWriter.Write(Environment.NewLine);
        mCacheSize += (uint)line.Length;
        if (mCacheSize >= mAutoFlushSize) Flush();
    }

    public void Flush()
    {
        if (!mOpenOK || mStreamWriter == null) return;
        mStreamWriter.Flush();
        mCacheSize = 0;
    }

    public void Close()
    {
        if (!mOpenOK) return;
        mOpenOK = false;
        mStreamWriter?.Flush();
        mStreamWriter?.Dispose();
        mFileStream?.Dispose();
        GC.SuppressFinalize(this);
    }
}
