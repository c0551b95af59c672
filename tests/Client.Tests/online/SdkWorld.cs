using Client.Platform;
using Lua;

namespace Client.Tests.Online;

/// <summary>
/// A game launched on an edition with a scripted account SDK and scripts that listen on every slot of the account
/// bridge: each call a slot hears is logged as "heard slot(arg,arg,...)", and the logout entry point as well.
/// </summary>
public sealed class SdkWorld : IDisposable
{
    const string Listeners = """

        local sdk = Core.Instance.SDKMgr
        local function hear(name)
          return function(...)
            local parts = {}
            for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end
            print('heard ' .. name .. '(' .. table.concat(parts, ',') .. ')')
          end
        end
        for _, slot in ipairs({ 'LoginResultCallBack', 'GetServerListCallback', 'GetServerListFinishCallback',
            'GetServerListFinishOldCallBack', 'GetServerListErrorCallBack', 'GetEnterGameCallBack', 'GetPurchaseResultCallBack',
            'OnRequestError', 'OnCallBackServerRegion', 'OnCallBackRegionServerList', 'OnCallBackLastServer',
            'OnCallBackGetCurrentServer', 'OnCallBackGetSid', 'OnExitGameCallBack' }) do
          sdk[slot](sdk, hear(slot))
        end
        ChannelSDKModule = { OnLogout = hear('ChannelSDKModule.OnLogout') }
        """;

    public readonly ClientWorld World;
    public readonly ScriptedAccountSdk Account = new();
    int heardBefore;

    /// <summary>What the platform gives when the manager asks for the account SDK's activity.</summary>
    public enum Activity
    {
        Scripted,
        Missing,

        /// <summary>The platform's own: the desktop account, or the Android bridge's activity where a test put a bridge.</summary>
        Platform,
    }

    /// <param name="channelId">The configured edition; null launches without a channel in the start-up configuration.</param>
    /// <param name="androidBridge">The Java side of a platform that has one (target, member, arguments).</param>
    public SdkWorld(int? channelId = 1001, Activity activity = Activity.Scripted, string extraConfig = "",
        Func<string, string, object?[], object?>? androidBridge = null)
    {
        World = new ClientWorld(Config(channelId, extraConfig), content: ScriptContent.Sources(("Logic/Game.lua", ScriptContent.Game + Listeners)));
        AndroidBridge.Handler = androidBridge;
        if (activity != Activity.Platform) PlatformServices.AcquireAccountSdk = (_, deliver) => activity == Activity.Scripted ? Account.Attach(deliver) : null;
        if (!ScriptContent.Launch(World)) throw new InvalidOperationException("the game did not start");
        if (!World.Messages().Contains("Game.OnInitOK()")) throw new InvalidOperationException(string.Join("\n", World.Errors()));
    }

    public static string Config(int? channelId, string extra = "") =>
        $$"""{ "Development": true, "AppVersion": "1.0.08", "ResVersion": "1.0.0.1"{{(channelId is { } id ? $", \"SDKChannelId\": {id}" : "")}}{{extra}} }""";

    public SDKManager Sdk => Core.Instance.SDKMgr!;

    public LuaState Lua => Core.Instance.LuaMgr!.luaState!;

    /// <summary>What the slots heard since the last <see cref="Forget"/>, in order.</summary>
    public List<string> Heard() => World.Messages().Where(m => m.StartsWith("heard ")).Skip(heardBefore).Select(m => m["heard ".Length..]).ToList();

    /// <summary>The errors logged since the last <see cref="Forget"/>.</summary>
    public List<string> Errors() => World.Errors().Skip(errorsBefore).ToList();

    int errorsBefore;

    public void Forget()
    {
        heardBefore = World.Messages().Count(m => m.StartsWith("heard "));
        errorsBefore = World.Errors().Count;
        Account.Clear();
    }

    /// <summary>Frames that leave the clock alone until the condition holds: web replies come on the network's time.</summary>
    public void FramesUntil(Func<bool> condition) => RealTime.WaitFor(condition, () => string.Join(" | ", World.Messages().TakeLast(5)), () => World.Frame(0));

    public void Dispose() => World.Dispose();
}
