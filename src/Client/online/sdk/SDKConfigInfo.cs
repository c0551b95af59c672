/// <summary>One edition of the game: a store channel or publisher with its own account SDK.</summary>
public sealed class SDKConfigInfo
{
    /// <summary>The key of the edition table; unique.</summary>
    public readonly int channelId;

    /// <summary>Shown to players and reported to the analytics services.</summary>
    public readonly string channelName;

    public readonly SDKEnumType sdkType;

    /// <summary>The application package identifier; editions may share one.</summary>
    public readonly string packageName;

    /// <summary>The folder of the edition's SDK module.</summary>
    public readonly string sdkPath;

    /// <summary>What the web API expects in its "sdkType" parameter; empty for editions without an account SDK.</summary>
    public readonly string serverSDKType;

    /// <summary>The file name of the key store that signs the edition's package.</summary>
    public readonly string keystore;

    public SDKConfigInfo(int channelId, string channelName, SDKEnumType sdkType, string packageName, string sdkPath, string serverSDKType, string keystore)
    {
        this.channelId = channelId;
        this.channelName = channelName;
        this.sdkType = sdkType;
        this.packageName = packageName;
        this.sdkPath = sdkPath;
        this.serverSDKType = serverSDKType;
        this.keystore = keystore;
    }
}
