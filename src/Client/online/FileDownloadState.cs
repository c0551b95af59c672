/// <summary>How a resumable download ended.</summary>
public enum FileDownloadState : byte
{
    Finished = 0,
    NoSpace = 1,
    FileMD5Error = 2,
    Error = 3,
}
