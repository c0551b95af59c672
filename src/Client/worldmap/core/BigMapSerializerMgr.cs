using Engine;

/// <summary>
/// Loads the environment and block files by name through the resource facade, parses them with the format the
/// header names, and hands the records to whoever asked. Also writes both files and a picture of the block grid
/// for the map tools.
/// </summary>
public sealed class BigMapSerializerMgr : Singletion<BigMapSerializerMgr>
{
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    Dictionary<string, BigMapSerializerInterface>? mImplementMap;
    BigMapSerializerInterface? mDefaultSerializer;
    string? mFilePath;
    Action<BigMapEnvInfo>? mCallback;
    string? mBlockDataFilePath;
    Action<BigMapGridBlockData>? mBlockDataCallback;
    readonly BigMapGridBlockDataSerializer mBlockSerializer = new();

    public void Init()
    {
        if (mImplementMap != null) return;
        mImplementMap = new Dictionary<string, BigMapSerializerInterface>(StringComparer.Ordinal);
        RegisterImplement(new BigMapSerializerV1 { compressVector3 = true });
    }

    /// <summary>Registers under its name; the one registered last is the default writer.</summary>
    public void RegisterImplement(BigMapSerializerInterface impl)
    {
        Init();
        mImplementMap![impl.GetName()] = impl;
        mDefaultSerializer = impl;
    }

    /// <summary>Parses the environment file; the callback hears the record once, and never when the file is missing or damaged.</summary>
    public void ParseFromFile(string fileNameWithExt, Action<BigMapEnvInfo>? callback)
    {
        Init();
        mFilePath = fileNameWithExt;
        mCallback = callback;
        LoadBytes("[BigMapSerializerMgr.ParseFromFile]", fileNameWithExt, OnMapFileLoaded);
    }

    /// <summary>Parses the block file; the callback stays remembered for the next delivery.</summary>
    public void ParseBlockData(string fileNameWithExt, Action<BigMapGridBlockData>? callback)
    {
        mBlockDataFilePath = fileNameWithExt;
        mBlockDataCallback = callback;
        LoadBytes("[BigMapSerializerMgr.ParseBlockData]", fileNameWithExt, OnBlockDataLoaded);
    }

    static void LoadBytes(string operation, string fileNameWithExt, Action<byte[]?> onLoaded)
    {
        if (Core.Instance.ResMgr is not { } res)
        {
            EngineLog.Error($"{operation} no resource module to load {fileNameWithExt}!");
            return;
        }
        res.SyncLoadBytes(fileNameWithExt, onLoaded);
    }

    public void OnMapFileLoaded(byte[]? data)
    {
        if (data == null || data.Length == 0)
        {
            EngineLog.Error("[BigMapSerializerMgr]Load Bytes Error!fileNameWithExt=" + mFilePath);
            return;
        }
        var buffer = new BytesBuffer(data);
        string name, createTime;
        try
        {
            name = buffer.ReadMiniString();
            createTime = buffer.ReadMiniString();
        }
        catch (IOException)
        {
            EngineLog.Error("[BigMapSerializerMgr.OnMapFileLoaded] parse data failed!");
            return;
        }
        Init();
        if (!mImplementMap!.TryGetValue(name, out var serializer))
        {
            EngineLog.Error("[BigMapSerializerMgr]Not find Serializer for " + name);
            return;
        }
        if (!serializer.ParseFrom(buffer, out var record))
        {
            EngineLog.Error("[BigMapSerializerMgr.OnMapFileLoaded] parse data failed!");
            return;
        }
        record.mCreateTime = createTime;
        var callback = mCallback;
        mCallback = null;
        callback?.Invoke(record);
        EngineLog.Log(string.Format("[BigMapSerializerMgr.OnMapFileLoaded] Success! name={0}, dataCreateTime={1}", name, createTime));
    }

    public void OnBlockDataLoaded(byte[]? data)
    {
        if (data == null || data.Length == 0)
        {
            EngineLog.Error("[ParseBlockData]Load Bytes Error!fileNameWithExt=" + mBlockDataFilePath);
            return;
        }
        if (!mBlockSerializer.ParseFrom(new BytesBuffer(data), out var grid, out var error))
        {
            EngineLog.Error(string.Format("[BigMapSerializerMgr.ParseBlockData] bad block data! {0}", error));
            return;
        }
        mBlockDataCallback?.Invoke(grid!);
    }

    /// <summary>Writes the environment file, stamping the creation time when the record has none; true once the file is in place.</summary>
    public bool SerializeToFile(string filePath, BigMapEnvInfo mapInfo)
    {
        Init();
        if (string.IsNullOrEmpty(mapInfo.mCreateTime)) mapInfo.mCreateTime = DateTime.Now.ToString(TimeFormat);
        var buffer = new BytesBuffer();
        return mDefaultSerializer!.SerializeTo(mapInfo, buffer) && WriteFile("[BigMapSerializerMgr.SerializeToFile] write failed! ex=", filePath, buffer.ToBytes());
    }

    public bool SerializeBlockDataToFile(string filePath, BigMapGridBlockData blockData)
    {
        var buffer = new BytesBuffer();
        return mBlockSerializer.SerializeTo(blockData, buffer) && WriteFile("[BigMapSerializerMgr.SerializeBlockDataToFile] write failed! ex=", filePath, buffer.ToBytes());
    }

    /// <summary>One pixel per cell, row 0 at the bottom: blocked (non-zero) cells black, free ones mid-grey.</summary>
    public bool GenerateBlockDataImage(string filePath, BigMapGridBlockData blockData, int oneGridPixels)
    {
        byte[] png;
        try
        {
            var (cols, rows) = (blockData.maxColNum, blockData.maxRowNum);
            var pixels = new Color32[cols * rows];
            Color32 blocked = new(0, 0, 0, 255), free = new Color(0.5f, 0.5f, 0.5f).ToColor32();
            for (var r = 0; r < rows; r++)
                for (var c = 0; c < cols; c++)
                    pixels[r * cols + c] = blockData.mGridState[c, r] != 0 ? blocked : free;
            png = new Texture2D(cols, rows, pixels).EncodeToPNG();
        }
        catch (Exception e)
        {
            EngineLog.Error("[BigMapSerializerMgr]GenerateBlockDataImage Failed!ex=" + e.Message);
            return false;
        }
        return WriteFile("[BigMapSerializerMgr]GenerateBlockDataImage Failed!ex=", filePath, png);
    }

    /// <summary>Beside the target first, then moved over it, so a failed write never leaves half a file under the real name.</summary>
    static bool WriteFile(string errorPrefix, string filePath, byte[] bytes)
    {
        var temp = filePath + ".writing";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, filePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error(errorPrefix + e.Message);
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }
}
