/// <summary>The content server's version manifest; keys exactly as the server writes them.</summary>
public sealed class VersionJson
{
    /// <summary>Base address of the archives.</summary>
    public string Url = "";

    /// <summary>The newest application version.</summary>
    public string AppVer = "";

    /// <summary>Where the new application is obtained.</summary>
    public string AppUrl = "";

    /// <summary>"googleplay" opens the store page through the platform helper; anything else opens <see cref="AppUrl"/>.</summary>
    public string AppUrlJumpMethod = "";

    /// <summary>Incremental archives.</summary>
    public List<VersInfoJson>? VerInfos;

    /// <summary>Full content packages, also available as expansion files.</summary>
    public List<VersInfoJson>? FullVerInfos;
}
