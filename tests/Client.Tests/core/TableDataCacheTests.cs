/*
 * Fills the static tables of TableDataCache through its Add methods and reads them back through
 * the Get methods: models, effects, resource names, UI controls and colours. Repeated keys are
 * treated differently, as the first model row of an id stays while a later colour replaces the
 * earlier one. Each test makes its own ClientWorld, and the row test expects numbering to start at
 * 0, so rows of another test must not be left over.
 */
using System.Numerics;
using Engine;

namespace Client.Tests;

public sealed class TableDataCacheTests
{
    /// <summary>
    /// Level 20 takes lod2 although lod0 and lod1 are set. Level 30 without lod1 falls back to
    /// lod0, the first one set, and not to lod2. The blue name replaces each "red", so
    /// m_red_lod0_red becomes m_blue_lod0_blue, while m_lod0 has none and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(40, "m_red_lod0_red", "", "m_lod2", "m_red_lod0_red", "m_blue_lod0_blue")]
    [InlineData(30, "m_red_lod0", "", "m_lod2", "m_red_lod0", "m_blue_lod0")]
    [InlineData(30, "", "m_lod1_red", "m_lod2", "m_lod1_red", "m_lod1_blue")]
    [InlineData(20, "m_lod0", "m_lod1", "m_lod2_red", "m_lod2_red", "m_lod2_blue")]
    [InlineData(10, "m_lod0", "", "", "m_lod0", "m_lod0")]
    [InlineData(40, "", "", "", "", "")]
    public void The_template_follows_the_quality_level_else_the_first_detail_level_that_is_set(
        int quality, string lod0, string lod1, string lod2, string expected, string expectedBlue)
    {
        using var world = new ClientWorld();
        Preferences.SetInt("CustomQualityLevel", quality);
        TableDataCache.AddModelInfo(7, TableDataCache.ModelType_Build, lod0, lod1, lod2, "show", 1.5f, 2, 0, "1|2.5|3");

        var model = TableDataCache.GetModelInfo(7)!;
        Assert.Equal(expected, model.resName);
        Assert.Equal(expectedBlue, model.blueResName);
        // An empty detail level gives an empty blue name, not null and not the name of another
        // level.
        if (lod1.Length == 0) Assert.Equal("", model.resLod1_Blue);
    }

    [Fact]
    public void The_first_model_row_of_an_id_wins_and_its_size_comes_from_three_numbers()
    {
        using var world = new ClientWorld();
        TableDataCache.AddModelInfo(1, 0, "a", "", "", "", 1, 1, 0, "1|2.5|3");
        // Repeats id 1 with another name and an empty size; neither may reach the stored row.
        TableDataCache.AddModelInfo(1, 0, "b", "", "", "", 1, 1, 0, "");
        // Two numbers are too few, so the size stays zero. The next row has three parts, but "x"
        // does not parse, which gives zero and an error naming the row.
        TableDataCache.AddModelInfo(2, 0, "c", "", "", "", 1, 1, 0, "1|2");
        TableDataCache.AddModelInfo(3, 0, "d", "", "", "", 1, 1, 0, "x|2|3");

        Assert.Equal("a", TableDataCache.GetModelInfo(1)!.resLod0);
        Assert.Equal(new Vector3(1, 2.5f, 3), TableDataCache.GetModelInfo(1)!.modelSize);
        Assert.Equal(Vector3.Zero, TableDataCache.GetModelInfo(2)!.modelSize);
        Assert.Equal(Vector3.Zero, TableDataCache.GetModelInfo(3)!.modelSize);
        Assert.Contains("[TableDataCache.AddModelInfo] modelId=3: model3dSize \"x|2|3\" is not three numbers", world.Errors());
        Assert.Null(TableDataCache.GetModelInfo(4));
    }

    /// <summary>
    /// The lookup turns a generic name into the clip set for the model, so "die" gives "Dead". The
    /// last row shows a name that finds no clip: "march" comes back as it was given, and an error
    /// is logged.
    /// </summary>
    [Theory]
    [InlineData("run", "Move")]
    [InlineData("idle", "Idle")]
    [InlineData("showidle", "ShowIdle")]
    [InlineData("die", "Dead")]
    [InlineData("attack", "Attack")]
    [InlineData("hurt", "Hurt")]
    [InlineData("defend", "Defend")]
    [InlineData("show", "Show")]
    [InlineData("walk", "Walk")]
    [InlineData("march", "march")]
    public void A_generic_animation_name_gives_the_models_own_clip(string generic, string clip)
    {
        using var world = new ClientWorld();
        TableDataCache.AddModelInfo(5, 0, "a", "", "", "", 1, 1, 0, "");
        TableDataCache.SetModelAnimNames(5, "Move", "Idle", "Dead", "Attack", "Hurt", "Defend", "March", "Show", "Walk", "ShowIdle");
        // No row was added for id 6, so this call can only log an error; the names of model 5 must
        // be unaffected.
        TableDataCache.SetModelAnimNames(6, "", "", "", "", "", "", "", "", "", "");

        Assert.Equal(clip, TableDataCache.GetModelInfo(5)!.GetRealAnimClipName(generic));
        Assert.Contains("[TableDataCache.SetModelAnimNames] Not find modelinfo! modelId=6", world.Errors());
        if (generic == "march") Assert.Contains("GetRealAnimClipName invalid animName=march", world.Errors());
    }

    [Fact]
    public void Rows_are_numbered_by_their_position_and_a_colour_added_twice_keeps_the_second()
    {
        using var world = new ClientWorld();
        // The returned number is the index that the getter takes later. Effects, resource names
        // and UI controls count separately, so each starts at 0.
        Assert.Equal(0, TableDataCache.AddEffectInfo("fx_a", "", -1, 0, true));
        Assert.Equal(1, TableDataCache.AddEffectInfo("fx_b", "Bip01", 3, 2, false));
        Assert.Equal(0, TableDataCache.AddResName("r0"));
        Assert.Equal(1, TableDataCache.AddResName("r1"));
        Assert.Equal(0, TableDataCache.AddUIControlInfo("hp_bar", "Top", 2));
        TableDataCache.AddColor(3, 1, 0, 0);
        // The same key again: the result is (0, 0.5, 1) and nothing of the first colour is mixed
        // in. AddColor is given no alpha here, and the stored colour has alpha 1.
        TableDataCache.AddColor(3, 0, 0.5f, 1);

        Assert.Equal(("fx_b", "Bip01", 3), (TableDataCache.GetEffectInfo(1)!.resName, TableDataCache.GetEffectInfo(1)!.bindPointName, TableDataCache.GetEffectInfo(1)!.clickObjType));
        Assert.Equal("r1", TableDataCache.GetResName(1));
        Assert.Equal("hp_bar", Assert.Single(TableDataCache.GetUIControlInfos()).resName);
        Assert.Equal(new Color(0, 0.5f, 1, 1), TableDataCache.GetColor(3));
        // Two effects fill rows 0 and 1, so index 2 is just past the end and gives null with an
        // error.
        Assert.Null(TableDataCache.GetEffectInfo(2));
        Assert.Contains("[TableDataCache.GetEffectInfo] no row 2", world.Errors());
    }
}
