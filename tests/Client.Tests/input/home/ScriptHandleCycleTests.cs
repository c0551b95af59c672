/*
 * Runs the home demo and has a Lua script attach and detach callbacks and values a hundred times
 * on the model, bind data, pin, map and input components. The handle count is taken once the demo
 * has settled and compared after the script and a further second of frames, so a handle lost in
 * each round would show a hundredfold. The script ends by clearing what the loop leaves bound, so
 * that the two counts can match.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using GameFramework;

namespace Client.Tests.Input.Home;

/// <summary>Scripts binding, replacing and unbinding the home city's components over and over, in the running home demo.</summary>
public sealed class ScriptHandleCycleTests
{
    [Fact]
    public void A_hundred_rounds_of_binding_replacing_and_unbinding_leave_every_script_handle_released()
    {
        using var world = SampleDemo.Launch("home");
        SampleDemo.RunUntil(world, "[Demo] area 1", () => world.Host.Step(), frames: 600);
        // The script looks its objects up by name, so the gate and the guard's bind data have to
        // exist before it runs. The gate needs a Button for the click registrations to have
        // something to listen to.
        var gate = new SceneObject("Gate");
        RectTransform.Ensure(gate).SetParent(Core.Instance.PanelMgr!.GUILayerHUD, false);
        gate.AddComponent<Image>();
        gate.AddComponent<Button>();
        SceneObject.FindByName("Guard")!.AddComponent<ObjectBindData>();
        // The key is down for a single frame, and two more frames pass before the count, so
        // whatever handles the demo takes in response belong to the starting value.
        Engine.Input.SetKey(KeyCode.M, true);
        world.Host.Step();
        Engine.Input.SetKey(KeyCode.M, false);
        world.Host.Step(2);
        var lua = Core.Instance.LuaMgr!.luaState!;
        var before = lua.HandleCount;

        // Most calls come in pairs, so that each round covers replacing as well as first binding.
        // The second 'owner' is refused, and removing the name at the end of the round lets the
        // next round bind it again.
        lua.DoString("""
            local find = Engine.SceneObject.FindByName
            local guard, gate, tag = find('Guard'), find('Gate'), find('GuardTag')
            local model = guard:GetComponent(typeof(GameFramework.ModelUIBehaviour))
            local data = guard:GetComponent(typeof(GameFramework.ObjectBindData))
            local pin = tag:GetComponent(typeof(GameFramework.UIBindSceneObjectScale))
            local map = find('View'):GetComponent(typeof(GameFramework.UIDragAndScaleControl))
            local input = InputBase.Current
            local here = Vector3.New(10, 25, -10)
            local function nothing() end
            for i = 1, 100 do
              model:AddClickEvent(gate, nothing, { i })
              model:AddClickEvent(gate, function() end, i, { 'more' })
              model:AddBecameEvent(guard, nothing, function() end, {})
              model:AddSweepEvent(gate, nothing)
              model:RemoveClick(gate)
              model:RemoveClick(guard)
              data:AddBindData('owner', { i })
              data:AddBindData('owner', { i })
              data:AddBindSingleData({ i })
              data:AddBindSingleData(function() end)
              data:RemoveBindData('owner')
              pin:SetGameObjectHideCallback(function() end)
              pin:SetGameObjectHideCallback(function() end)
              map:RegisterClickLuaEvent(function() end)
              input:PlayFirstEnterOrbit(function() landed = (landed or 0) + 1 end, here, here, 0.5)
              input:ForceTransitionToSubScene(0, function() end)
            end
            data:ClearBindSingleData()
            pin:SetGameObjectHideCallback(nil)
            -- The map had its receiver from the demo: it has one again.
            map:RegisterClickLuaEvent(function() end)
            """);
        // All hundred intros start before a single frame runs, each taking the place of the one
        // before, so only one may land. Sixty frames outlast its 0.5 s.
        world.Host.Step(60);
        Assert.Equal(1, lua.GetGlobal<int>("landed"));
        Assert.Equal(before, lua.HandleCount);
        // One refused 'owner' per round makes exactly a hundred errors, and any other logged error
        // fails the comparison.
        Assert.Equal(Enumerable.Repeat("AddBuindData Repeat Key:owner", 100), world.Errors());
    }
}
