/*
 * Checks how an enciphered script bundle gets from disk to a loaded bundle. The constructor
 * indexes one script asset under the bundle's name; each test then writes cipher bytes, starts the
 * world, and only after that asks the module for the bundle with deciphering on. Answers arrive
 * through a callback as an ok flag and a bundle, and failures are also read from the world's error
 * lines.
 */
using Engine;
using ZORizadizav;

namespace Client.Tests.Resources;

public sealed class ScriptBundleTests : IDisposable
{
    const string Name = "lua_main.vantor3d";
    readonly LoaderWorld w = new();

    public ScriptBundleTests() => w.Index("lua/Main.lua.txt|" + Name);

    public void Dispose() => w.Dispose();

    static byte[] Enciphered(string script)
    {
        // The whole bundle is enciphered, not just the script inside it, so the loader has to
        // decipher before it can parse any of it.
        var writer = new BundleWriter(Name);
        writer.AddAsset("lua/Main.lua.txt", AssetKinds.Text, System.Text.Encoding.UTF8.GetBytes(script));
        return AETXX.Encrypt(writer.ToBytes(), PathUtil.EnLuaKey)!;
    }

    (bool ok, AssetBundle? ab)? LoadScripts(eResLoadMode mode = eResLoadMode.Async)
    {
        (bool ok, AssetBundle? ab)? call = null;
        // The answer may come in a later frame, so frames run until it is set. The nullable tuple
        // keeps "no answer yet" apart from an answer of (false, null).
        Assert.NotNull(w.Module.LoadAssetBundle(Name, (ok, ab) => call = (ok, ab), mode, true));
        w.Until(() => call != null);
        return call;
    }

    [Theory]
    [InlineData(true, "persistent")]
    [InlineData(false, "shipped")]
    public void Script_bundles_are_deciphered_from_the_persistent_copy_before_the_shipped_one(bool persistentCopy, string expected)
    {
        LoaderWorld.Write(Enciphered("shipped"), Name);
        if (persistentCopy) LoaderWorld.Write(Enciphered("persistent"), Name, persistent: true);
        Assert.True(w.Start());

        var call = LoadScripts();

        Assert.True(call!.Value.ok);
        Assert.Equal(expected, call.Value.ab!.LoadAsset<TextAsset>("Main.lua.txt")!.Text);
    }

    public static TheoryData<string, string> Corruptions => new()
    {
        // Enciphered with another key: the length word deciphers larger than the bytes before it.
        { "length", "[Error] [AssetBundleLoader.CoFileLoad] decryptData is null, path={0}" },
        // Deciphers, but the plain bytes are no bundle.
        { "content", "[Error] [AssetBundleLoader.CoFileLoad] AssetBundle.LoadFromMemory Failed! path={0}" },
    };

    [Theory, MemberData(nameof(Corruptions))]
    public void A_corrupt_script_bundle_gives_its_error_line_and_no_bundle(string damage, string line)
    {
        // Sixteen bytes under the wrong key fail at the length word. Sixty-four bytes under the
        // right key decipher whole and fail one step later, when they are loaded as a bundle.
        var bytes = damage == "length"
            ? AETXX.Encrypt(new byte[16], "another key")!
            : AETXX.Encrypt(new byte[64], PathUtil.EnLuaKey)!;
        LoaderWorld.Write(bytes, Name);
        Assert.True(w.Start());

        var call = LoadScripts();

        Assert.Equal((false, (AssetBundle?)null), call);
        Assert.Contains(string.Format(line, PathUtil.GetStreamingAssetBundleFilePath(Name, eLoadAPIType.WWW)), w.Errors());
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), ab => ab.Name == Name);
    }

    [Fact]
    public void A_sync_request_to_decipher_is_refused_as_sync_and_ends_in_a_later_frame()
    {
        LoaderWorld.Write(Enciphered("shipped"), Name);
        Assert.True(w.Start());
        (bool ok, AssetBundle? ab)? call = null;

        w.Module.LoadAssetBundle(Name, (ok, ab) => call = (ok, ab), eResLoadMode.Sync, true);

        // Still null here: the refused sync mode does not fail the request, it only moves the
        // answer to a later frame.
        Assert.Null(call);
        Assert.Contains($"[Error] [ResLoaderMgr.AutoNew] not support needDecrypt and eResLoadMode.Sync! url={LoaderWorld.BundlePath("lua_main")}", w.Errors());
        Assert.True(w.Until(() => call != null));
        Assert.True(call!.Value.ok);
    }
}
