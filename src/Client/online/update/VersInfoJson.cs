/// <summary>One archive of the version manifest.</summary>
public sealed class VersInfoJson
{
    public string ver = "";

    /// <summary>Relative to the manifest's <c>Url</c>.</summary>
    public string path = "";

    /// <summary>MD5 of the archive: 32 lower-case hexadecimal digits.</summary>
    public string hash = "";

    /// <summary>Bytes.</summary>
    public int size;
}
