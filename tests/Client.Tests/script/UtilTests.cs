/*
 * Covers the Util helpers for values, scene objects and files. The value tests are plain calls
 * with fixed answers, while the scene and file tests mostly open a ClientWorld, because they need
 * a frame loop, the script host or the game's folders. Several helpers report bad input through
 * the error log and others through a return value or an exception, and the tests fix which one
 * applies. Disposing the world at the end of a test closes what it opened.
 */
using System.Numerics;
using Engine;
using ScriptFramework;

namespace Client.Tests;

public sealed class UtilValueTests
{
    /// <summary>
    /// The texts outside ASCII settle the encoding: any other than UTF-8 would hash different bytes
    /// and give a different digest.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    [InlineData("Élan", "012e473945b55d8423b2bd6341fb1242")]
    public void Md5_hashes_the_utf8_bytes_as_32_lowercase_digits(string text, string digest) => Assert.Equal(digest, Util.md5(text));

    [Fact]
    public void GetTime_is_milliseconds_since_1970_in_UTC()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var t = Util.GetTime();
        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The clock is read on both sides of the call, so the check holds however long the call
        // takes; equal readings are allowed.
        Assert.InRange(t, before, after);
    }

    /// <summary>
    /// A wrong number of parts gives false and a zero vector, not an exception.
    /// </summary>
    [Theory]
    [InlineData("1|2.5|-3", true, 1f, 2.5f, -3f)]
    [InlineData("", false, 0f, 0f, 0f)]
    [InlineData("1|2", false, 0f, 0f, 0f)]
    [InlineData("1|2|3|4", false, 0f, 0f, 0f)]
    public void ParseFromString_takes_exactly_three_parts(string text, bool ok, float x, float y, float z)
    {
        Assert.Equal(ok, Util.ParseFromString(text, out Vector3 v));
        Assert.Equal(new Vector3(x, y, z), v);
        // The Vector2 overload is as strict: of these texts, it accepts only "1|2".
        Assert.Equal(text.Split('|').Length == 2, Util.ParseFromString(text, out Vector2 _));
    }

    /// <summary>
    /// The part count is right here, so parsing goes ahead, and a bad number is raised to the
    /// caller instead of giving false.
    /// </summary>
    [Fact]
    public void ParseFromString_raises_a_part_that_is_not_a_number() =>
        Assert.Throws<FormatException>(() => Util.ParseFromString("1|two|3", out Vector3 _));

    /// <summary>
    /// 2.5 goes to 2 and 3.5 to 4, the even neighbours. Float keeps two decimals, and there the
    /// binary value decides: 1.005 is stored slightly below the half and becomes 1, while -2.345 is
    /// stored slightly beyond it and becomes -2.35.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2, 2.5f)]
    [InlineData(3.5, 4, 3.5f)]
    [InlineData(1.005, 1, 1f)]
    [InlineData(-2.345, -2, -2.35f)]
    public void Numbers_round_half_to_even(double value, int asInt, float asFloat)
    {
        Assert.Equal(asInt, Util.Int(value));
        Assert.Equal(asFloat, Util.Float(value));
    }

    /// <summary>
    /// Without an underscore the whole text is the id, and with nothing after the last one the id
    /// is empty.
    /// </summary>
    [Theory]
    [InlineData("10_2_3007", "3007")]
    [InlineData("3007", "3007")]
    [InlineData("a_", "")]
    public void Uid_is_the_text_after_the_last_underscore(string uid, string expected) => Assert.Equal(expected, Util.Uid(uid));

    [Fact]
    public void Json_and_base64_helpers_answer_without_throwing_on_bad_text()
    {
        Assert.True(Util.CheckJsonString("{\"a\":[1,2]}"));
        Assert.False(Util.CheckJsonString("{a:"));
        Assert.False(Util.CheckJsonString(""));
        var encoded = Util.EncodeBase64([1, 2, 250]);
        // The two leading characters and the offset of 2 show that decoding starts at the given
        // place in the array.
        Assert.Equal(new byte[] { 1, 2, 250 }, Util.DecodeBase64(("xx" + encoded).ToCharArray(), 2, encoded.Length));
        // Counts UTF-8 bytes: 1 for the letter and 3 for each Chinese character.
        Assert.Equal(7, Util.GetStringByte("a中文"));
    }
}

public sealed class UtilSceneTests
{
    /// <summary>
    /// Two objects are called Target at different depths, so the result shows the search order.
    /// </summary>
    [Fact]
    public void FindInAllChild_tries_the_path_then_each_child_depth_first()
    {
        using var world = new ClientWorld();
        var root = new SceneObject("Root");
        SceneObject Add(string name, SceneObject parent)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent.Transform, false);
            return o;
        }
        var a = Add("A", root);
        var deep = Add("Target", Add("A1", a));
        var later = Add("Target", Add("B", root));

        // The whole branch under A is searched before B, so the deeper Target wins over the one
        // nearer the root.
        Assert.Same(deep, Util.FindInAllChild(root, "Target"));
        // A path is tried from the root first, which makes the second Target reachable.
        Assert.Same(later, Util.FindInAllChild(root, "B/Target"));
        Assert.Null(Util.FindInAllChild(root, "Nothing"));
        Assert.Equal("Root/A/A1/Target", Util.GetGameObjectPath(deep));
        Assert.Same(later.Parent, Util.Peer(a, "B"));

        Util.SetLayer(root, 8);
        // The object lies three levels down, so the layer has to be passed on through all
        // descendants.
        Assert.Equal(8, deep.Layer);
        Util.ClearChild(root.Transform);
        // Children are counted after a frame, so the test doesn't demand that they vanish within
        // the call.
        world.Host.Step();
        Assert.Equal(0, root.Transform.ChildCount);
    }

    /// <summary>
    /// UI is layer 5 and Default is layer 0, giving 32 | 1. For an unknown name bit 31 is set,
    /// which is what 1 &lt;&lt; -1 yields in C#, where only the low five bits of the shift count
    /// are used.
    /// </summary>
    [Fact]
    public void A_layer_mask_sets_bit_31_for_an_unknown_name()
    {
        Assert.Equal((1 << 5) | 1, Util.GetLayerMask("UI", "Default"));
        Assert.Equal(int.MinValue | 1, Util.GetLayerMask("Default", "NoSuchLayer"));
    }

    [Fact]
    public void Only_a_script_visible_component_type_is_added_by_name()
    {
        using var world = new ClientWorld();
        var go = new SceneObject("Go");
        // The same name succeeds further down; here it is refused because no script VM is running
        // yet.
        Assert.Null(Util.AddComponent(go, "", "GlobalBehaviourManager"));

        // The script host's VM knows the script-visible classes once it is built.
        world.BuildStartScene();
        world.Host.Step(ClientWorld.LaunchFrames);
        Assert.NotNull(Core.Instance.LuaMgr!.luaState);

        Assert.IsType<GlobalBehaviourManager>(Util.AddComponent(go, "", "GlobalBehaviourManager"));
        Assert.Null(Util.AddComponent(go, "Engine.UI", "GraphicRaycaster"));
        Assert.Null(Util.AddComponent(go, "ScriptFramework", "LuaLooper"));
        Assert.Null(Util.AddComponent(go, "System", "String"));
        // Four refusals: the early call above and the three types the scripts can't see. Each logs
        // one line and returns null.
        Assert.Equal(4, world.Errors().Count(e => e.StartsWith("[Util.AddComponent] ") && e.EndsWith(" is not a component type the scripts can see")));
        Assert.Null(go.GetComponent<Engine.UI.GraphicRaycaster>());
    }
}

public sealed class UtilFileTests
{
    /// <summary>
    /// The filter applies to file names only. Folders are still walked, which is how x.txt is
    /// reached two levels down.
    /// </summary>
    [Fact]
    public void A_folder_tree_is_copied_inside_the_persistent_folder_with_its_matching_files()
    {
        using var world = new ClientWorld();
        var source = Path.Combine(AppFolders.PackageFolder, "seed");
        Directory.CreateDirectory(Path.Combine(source, "a", "b"));
        File.WriteAllText(Path.Combine(source, "a", "b", "x.txt"), "x");
        File.WriteAllText(Path.Combine(source, "a", "y.bin"), "y");
        var destination = Path.Combine(AppFolders.PersistentFolder, "copy");

        Util.dirCopy(source, destination, true, "*.txt");

        Assert.Equal("x", File.ReadAllText(Path.Combine(destination, "a", "b", "x.txt")));
        Assert.False(File.Exists(Path.Combine(destination, "a", "y.bin")));
        // WriteAllText writes UTF-8 without a byte order mark, so the file's bytes hash like the
        // text itself.
        Assert.Equal(Util.md5("x"), Util.md5file(Path.Combine(destination, "a", "b", "x.txt")));
    }

    /// <summary>
    /// Each row breaks one rule: the source lies outside the game's folders, the destination is not
    /// under the persistent folder, ".." climbs out of an allowed folder, or the filter holds a
    /// path instead of a plain name pattern.
    /// </summary>
    [Theory]
    [InlineData("/etc", "persistent/copy", "*")]
    [InlineData("package", "package/copy", "*")]
    [InlineData("persistent/../..", "persistent/copy", "*")]
    [InlineData("package", "/tmp/util-copy-escape", "*")]
    [InlineData("package", "persistent/../escape", "*")]
    [InlineData("package", "persistent/copy", "../../secret.txt")]
    [InlineData("package", "persistent/copy", "..")]
    [InlineData("package", "persistent/copy", "data/*.txt")]
    [InlineData("package", "persistent/copy", "..\\secret.txt")]
    [InlineData("package", "persistent/copy", "/etc/hostname")]
    public void Copying_from_or_to_outside_the_games_folders_is_refused(string source, string destination, string filter)
    {
        using var world = new ClientWorld();
        // Rooted paths are used as they stand; the others are placed under this world's own
        // folder.
        string Resolve(string p) => Path.IsPathRooted(p) ? p : Path.Combine(world.Folder, p);

        Util.dirCopy(Resolve(source), Resolve(destination), true, filter);

        Assert.Contains(world.Errors(), e => e.StartsWith("[Util.dirCopy] refused: "));
        // The refusal must come before the destination is created, so not even an empty folder may
        // remain.
        Assert.False(Directory.Exists(Resolve(destination)));
    }

    /// <summary>
    /// A path outside the folders and a missing file inside them fail with the same message prefix.
    /// ThrowsAny is used because the test fixes the message, not the exception type.
    /// </summary>
    [Fact]
    public void Md5file_outside_the_games_folders_raises_an_error_to_the_script()
    {
        using var world = new ClientWorld();
        var e = Assert.ThrowsAny<Exception>(() => Util.md5file("/etc/hostname"));
        Assert.StartsWith("md5file() fail, error:", e.Message);
        e = Assert.ThrowsAny<Exception>(() => Util.md5file(Path.Combine(AppFolders.PersistentFolder, "missing")));
        Assert.StartsWith("md5file() fail, error:", e.Message);
    }
}
