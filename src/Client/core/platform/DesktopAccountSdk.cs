using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;

namespace Client.Platform;

/// <summary>
/// The desktop's account: each call is recorded and logged, and login, logout, account switch, exit and payment
/// succeed on the next frame, answered through their result handler by name as the platform answers. The account
/// is this machine's (its uid comes from the device id); its token is new each run. The edition whose SDK logs in by
/// session id (channel 1003) is answered a new session id instead, which the scripts turn into the account.
/// </summary>
public sealed class DesktopAccountSdk : Component, IAccountSdk
{
    const string ServiceName = nameof(DesktopAccountSdk);
    const string Success = """{"code":0}""";
    const int SessionIdChannel = 1003;

    readonly Queue<(int frame, string handler, string json)> answers = new();
    readonly string token = "desktoken-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
    readonly string sessionId = "desksid-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
    Action<string, string>? deliver;

    /// <summary>An account on the holder object whose answers go to <paramref name="deliver"/> (handler name, JSON text).</summary>
    internal static DesktopAccountSdk On(SceneObject holder, Action<string, string> deliver)
    {
        var sdk = holder.AddComponent<DesktopAccountSdk>();
        sdk.deliver = deliver;
        return sdk;
    }

    /// <summary>Stable for this machine, and no copy of its identifier.</summary>
    internal static string Uid() =>
        BinaryPrimitives.ReadUInt32BigEndian(SHA256.HashData(Encoding.UTF8.GetBytes(DeviceInfo.DeviceUniqueIdentifier))).ToString();

    public object? Call(string method, object?[] args)
    {
        PlatformServices.Record(ServiceName, method, args);
        string? handler = method switch
        {
            "QJLogin" when SDKConfig.GetChannelId() == SessionIdChannel => "OnGetSidResult",
            "QJLogin" => "OnLoginResult",
            "QJLoginOut" => "OnLogoutResult",
            "QJSwitchAccount" => "OnSwitchAccountResult",
            "QJExit" => "OnExitResult",
            "QJPay" => "OnPayResult",
            _ => null,
        };
        if (handler != null) answers.Enqueue((Time.FrameCount, handler, handler switch
        {
            "OnLoginResult" => LoginResult(),
            "OnGetSidResult" => JsonSerializer.Serialize(new Dictionary<string, object> { ["code"] = 0, ["sid"] = sessionId }),
            _ => Success,
        }));
        // The texts some methods answer at once (user info, device id) are the SDK's own: the desktop has none.
        return method is "QJGetUserInfo" or "QJGetUDID" ? "" : null;
    }

    string LoginResult() => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["code"] = 0,
        ["uid"] = Uid(),
        ["token"] = token,
        ["type"] = "desktop",
        ["uname"] = "Desktop player",
    });

    protected override void Update()
    {
        // A handler may call again; what it asks for is answered on the frame after.
        while (answers.TryPeek(out var answer) && answer.frame < Time.FrameCount)
        {
            answers.Dequeue();
            deliver?.Invoke(answer.handler, answer.json);
        }
    }
}
