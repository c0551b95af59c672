/*
 * Launches the sample game with one extra panel made from in-memory files, then opens and destroys
 * that panel over and over to find leaks. The Probe dictionary holds the panel's prefab, a piece
 * it loads and a Lua script whose counters record how often it was shown and its callbacks ran.
 * One round is played first, the handle, texture and error counts are read, and a hundred more
 * rounds must leave those counts unchanged.
 */
using Engine;
using ScriptFramework;

namespace Client.Tests;

/// <summary>A panel of the sample game using sub-templates, shows without a blink and a model view, opened and destroyed again and again.</summary>
public sealed class PanelEffectsReleaseTests
{
    /// <summary>
    /// Pieces are asked for in two ways: the prefab lists the one flagged first, and OnShow adds
    /// second and third with a callback each. The pieces counter therefore grows by two per show,
    /// as the listed piece has no callback.
    /// </summary>
    static readonly Dictionary<string, string> Probe = new()
    {
        ["ui/Probe.prefab"] = """
            {
              "name": "Probe",
              "components": [
                {"type": "RectTransform", "fields": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}},
                {"type": "UISubPrefabBehavior", "fields": {"mPrefabList": [
                  {"uiPrefabName": "ProbePiece.prefab", "uiFlagName": "first", "uiLoadType": "BeforOnShowLoadAdd", "uiParent": {"$ref": "#Slot"}}]}}
              ],
              "children": [
                {"name": "Slot", "components": [{"type": "RectTransform", "fields": {"sizeDelta": [100, 40]}}]},
                {"name": "Badge", "active": false, "components": [{"type": "RectTransform"}, {"type": "Image"}]},
                {"name": "View", "components": [{"type": "RectTransform", "fields": {"sizeDelta": [120, 90]}}, {"type": "RawImage"}]}
              ]
            }
            """,
        ["ui/ProbePiece.prefab"] = """{"name": "ProbePiece", "components": [{"type": "RectTransform"}, {"type": "Image"}]}""",
        ["lua/UI/ProbePanel.lua"] = """
            ProbePanel = { shown = 0, pieces = 0, badges = 0 }
            local page, panel
            function ProbePanel.Awake(obj, behaviour) page, panel = obj, behaviour end
            function ProbePanel.OnShow()
              ProbePanel.shown = ProbePanel.shown + 1
              panel:AddSubPrefabLoad('ProbePiece', 'second', function() ProbePanel.pieces = ProbePanel.pieces + 1 end, false, '', nil, true)
              panel:AddSubPrefabLoad('ProbePiece', 'third', function() ProbePanel.pieces = ProbePanel.pieces + 1 end, false, '', nil, true)
              panel:UnBlinkShow(Util.Child(page, 'Badge'), function() ProbePanel.badges = ProbePanel.badges + 1 end)
              panel:AddUIModelTexture(Util.Child(page, 'View'), 0, -3000, -5, 0, 0, 0, false, false, 10)
            end
            function ProbePanel.Open() Core.Instance.PanelMgr:CreatePanel('Probe', 'Probe', '', 0, 4, 0, '', 0, 0, true) end
            function ProbePanel.Close() Core.Instance.PanelMgr:ClosePanel('Probe', false) end
            """,
    };

    [Fact]
    public void Opened_and_destroyed_a_hundred_times_it_leaves_no_script_function_and_no_temporary_texture_behind()
    {
        using var world = SamplePanels.Launch(Probe);
        var lua = Core.Instance.LuaMgr!.luaState!;
        // The script has to be loaded before the first round, because Round calls functions of the
        // ProbePanel table.
        lua.DoString("require('UI.ProbePanel')", "=test");
        // The sample's own start settles first.
        world.Host.Step(120);
        // One full life of the panel. The twelve frames after opening leave time for the template,
        // the pieces and the badge's wait, and the five frames of 0.25 s after closing add up to
        // 1.25 s, just over the longest gap between cache checks. The next round thus starts with
        // no panel left.
        void Round()
        {
            lua.DoString("ProbePanel.Open()", "=test");
            world.Host.Step(12);
            lua.DoString("ProbePanel.Close()", "=test");
            // The cache check destroys a panel of no cache time at its next pass, at most a second later.
            for (var k = 0; k < 5; k++) world.Frame(0.25);
        }
        Round();
        // The baseline is taken after a first round, so anything that the first opening sets up
        // for good is not mistaken for a leak.
        var (handles, textures, errors) = (lua.HandleCount, RenderWorld.Current.Pool.TakenCount, world.Errors().Count);
        for (var i = 0; i < 100; i++) Round();

        Assert.Equal(handles, lua.HandleCount);
        Assert.Equal(textures, RenderWorld.Current.Pool.TakenCount);
        Assert.Equal(errors, world.Errors().Count);
        // The first round and the hundred in the loop make 101 shows, with two pieces each (202)
        // and one badge each (101). This proves that the callbacks really ran, as unchanged counts
        // alone would also fit a panel that did nothing.
        Assert.Equal([101.0, 202.0, 101.0], new[] { "shown", "pieces", "badges" }.Select(k => (double)lua.DoString($"return ProbePanel.{k}", "=test")[0]!));
        Assert.Null(SceneObject.FindByName(LuaBehaviour.ModelTextureNodeName)!.Find("ProbePanel"));
    }
}
