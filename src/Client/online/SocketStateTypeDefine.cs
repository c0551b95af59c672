/// <summary>Where one game-server connection stands; scripts read it as a number.</summary>
public enum SocketStateTypeDefine
{
    eSTTD_NOT_CONNECT = 0,

    /// <summary>Never entered: an attempt leaves the state as it was until it ends.</summary>
    eSTTD_CONNECTING = 1,

    eSTTD_ESTABLISHED = 2,
    eSTTD_DIS_CONNECT = 3,
}
