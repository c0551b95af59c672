/*
 * Checks how armies and march lines are drawn, redrawn and taken down once their entities are on a
 * map. Each test sets a march up through the registry, lets map time pass or calls the wrapper
 * itself, then looks the wrapper up by entity id and inspects the scene objects behind it. The
 * march helper and the typed wrapper lookup are shared by the tests, and both work on one drawn
 * map that is disposed with the test. Views appear after map time has run or after an explicit
 * show request, so a wrapper must not be looked up straight after its entity is created.
 */
using System.Numerics;
using Client.Tests.WorldMap.Render;
using Engine;
using MarchSystem;

namespace Client.Tests.March.View;

/// <summary>The world map's army and march-line wrappers over march views, on a drawn map.</summary>
public sealed class MarchWrapperTests : IDisposable
{
    const uint MarchId = 7;
    readonly DrawnMap map = new();

    public void Dispose() => map.Dispose();

    /// <summary>
    /// The rows fit a distance counted from 6 in either direction, with whole tens added to the
    /// priority: 26 is 20 away and gives 102, -4 is 10 away and gives 101, and 14.9 is 8.9 away and
    /// adds nothing. The last two rows guard against overflow: int.MaxValue - 1 with four steps
    /// must stop at int.MaxValue instead of wrapping to a negative priority, which would sort
    /// first.
    /// </summary>
    [Theory]
    [InlineData(100, 6f, 100)]
    [InlineData(100, 26f, 102)]
    [InlineData(100, -4f, 101)]
    [InlineData(100, 14.9f, 100)]
    [InlineData(int.MaxValue, 26f, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 46f, int.MaxValue)]
    public void Ten_units_of_culling_distance_move_an_army_a_step_back_and_an_unset_priority_stays_last(int priority, float distance, int expected) =>
        Assert.Equal(expected, BigMapEntityRenderWrap_Army.RenderPriority(priority, distance));

    /// <summary>A march of three soldiers across the first tile, with its line of template "line.prefab".</summary>
    (ArmyEntity army, MarchLineEntity line) March(float seconds)
    {
        // The march covers 20 units along x, so the seconds passed in set its speed as well as the
        // moment it ends. The line entity is made after the march it belongs to and is read back
        // from the registry by march id.
        var army = map.Map.March(MarchId, new Vector2(30, 40), new Vector2(50, 40), seconds);
        map.Map.Registry.CreateMarchLineEntity(6, MarchId, TableDataCache.AddResName(MarchViews.LineTemplate));
        return (army, map.Map.Registry.GetMarchLineEntityByMarchId(MarchId)!);
    }

    T Wrap<T>(BigMapEntity entity) where T : BigMapEntityRenderWrapBase => (T)map.Render.GetRenderWrap(entity.EntityID)!;

    [Fact]
    public void A_shown_march_draws_its_soldiers_under_the_budget_and_its_line_and_its_end_gives_both_views_back()
    {
        // The march lasts 4 seconds: the first run of 1.5 leaves it under way, and the later 3.5
        // carry it past its end.
        var (army, line) = March(4);
        army.mRenderPriority = 10;
        map.Run(1.5);
        var armyWrap = Wrap<BigMapEntityRenderWrap_Army>(army);
        var lineObject = Wrap<BigMapEntityRenderWrap_MarchLine>(line).LineObject!;
        var armyRoot = armyWrap.MainObject!;
        var lineRoot = lineObject.MainObject!;
        // These values are copied while the march is still shown, because its end destroys the
        // army's root and switches the line's root off.
        var drawn = (armyRoot.Name, armyRoot.Transform.Children.Count(c => c.SceneObject.ActiveSelf), lineRoot.ActiveSelf, lineObject.ColliderIds!.Count);
        var priority = BigMapEntityRenderWrap_Army.RenderPriority(10, army.CullingDist);
        // Despite the variable's name this is a count of models, checked below against the march's
        // three soldiers.
        var viewPriority = map.Render.GetMarchRenderSystem().BudgetedModelCount();

        map.Run(3.5);
        map.Map.Frame();

        Assert.Equal(("MarchArmy_7", 3, true, 1), drawn);
        Assert.Equal(3, viewPriority);
        // The exact step depends on the culling distance at that moment, so the check accepts
        // anything from no step to ten steps behind priority 10.
        Assert.InRange(priority, 10, 20);
        Assert.Null(map.Render.GetRenderWrap(army.EntityID));
        Assert.Null(map.Render.GetRenderWrap(line.EntityID));
        Assert.Equal((200, 200), (map.Render.PoolCount(eBigMapEntityType.Army), map.Render.PoolCount(eBigMapEntityType.MarchLine)));
        // An engine object converts to false once destroyed. The army's root is gone for good,
        // while the line's root is merely inactive and stays available for reuse.
        Assert.False(armyRoot);
        Assert.False(lineRoot.ActiveSelf);
        Assert.Equal(0, VirtualColliderManager.GetInstance().UsedCount);
        Assert.Empty(map.Map.Errors());
    }

    [Fact]
    public void A_line_with_its_speed_and_resource_bits_both_set_speeds_up_the_old_line_then_a_new_one_once_loaded()
    {
        var (army, line) = March(30);
        map.Run(1);
        var wrap = Wrap<BigMapEntityRenderWrap_MarchLine>(line);
        var old = wrap.LineObject!;
        // The renderer is kept from before the update, because the line object drops its renderers
        // when its template changes and could no longer lead to the old material.
        var oldRenderer = old.LineRenderers[0];
        army.mSpeedUpRate = 150;
        line.mMarchLineResIndex = TableDataCache.AddResName("line2.prefab");
        line.DataDirty = BigMapEntity.DataDirtyMask_Speed | BigMapEntity.DataDirtyMask_Res;

        // Calling the wrapper directly handles both dirty bits in one pass, before any frame can
        // finish loading the new template. That exposes the moment in between: the old material
        // already has the new speed, and the replacement is still loading, inactive and without
        // renderers.
        wrap.UpdateRender();
        var oldFlow = oldRenderer.SharedMaterial!.GetFloat(MarchLineObject.FlowSpeedProperty);
        // The old line went back to the pool, and the pool hands it out again for the new template.
        var replaced = (wrap.LineObject!.State, wrap.LineObject.MainObject!.ActiveSelf, wrap.LineObject.LineRenderers.Count);
        map.Run(0.5);

        Assert.Equal(-2.5f, oldFlow);
        Assert.Equal((MarchRenderObject.ResLoadState.Loading, false, 0), replaced);
        Assert.Equal(0u, line.DataDirty);
        // The speed bit was cleared before the new line had loaded, so the speed has to be applied
        // again on loading, or the new line would flow at its template's own rate.
        Assert.Equal(-2.5f, wrap.LineObject!.LineRenderers[0].SharedMaterial!.GetFloat(MarchLineObject.FlowSpeedProperty));
        // Cutting the name at the first parenthesis ignores any suffix that instantiating a prefab
        // adds.
        Assert.Equal("Line2", wrap.LineObject.LineRenderers[0].SceneObject.Name.Split('(')[0].Trim());
        Assert.Empty(map.Map.Errors());
    }

    /// <summary>Two armies come into view in one pass; the first one's drawn notice deletes one of the two marches.</summary>
    [Theory]
    [InlineData(MarchId, MarchId + 1)]
    [InlineData(MarchId + 1, MarchId)]
    public void A_march_deleted_by_a_drawn_notice_goes_undrawn_and_the_other_army_of_the_pass_is_drawn(uint deleted, uint kept)
    {
        map.Map.March(MarchId, new Vector2(40, 42), new Vector2(55, 57), 30);
        var second = map.Map.March(MarchId + 1, new Vector2(42, 40), new Vector2(57, 55), 30);
        // The entities are held here because the registry returns null for a deleted march, while
        // its entity id is still needed to ask for the wrapper.
        var armies = new Dictionary<uint, ArmyEntity> { [MarchId] = map.Map.Registry.GetArmyEntityByMarchId(MarchId)!, [MarchId + 1] = second };
        // The notice is tied to the first march in both rows. One row therefore deletes the army
        // that is just being announced, the other deletes its neighbour in the same pass. It must
        // be registered before time runs, or the drawing it waits for could already be over.
        map.Run($"Map.WaitArmyRender({MarchId}, function() Map.DeleteMarch({deleted}) end)");
        map.Run(2);

        Assert.Null(map.Map.Registry.GetArmyEntityByMarchId(deleted));
        Assert.Null(map.Render.GetRenderWrap(armies[deleted].EntityID));
        var root = Wrap<BigMapEntityRenderWrap_Army>(armies[kept]).MainObject!;
        Assert.Equal(3, root.Transform.Children.Count(c => c.SceneObject.ActiveSelf));
        Assert.Empty(map.Map.Errors());
    }

    [Fact]
    public void A_shown_army_whose_march_is_not_set_up_is_logged_and_gets_its_view_only_when_shown_again()
    {
        // The entity is created straight through the registry, without the march data that
        // supplies its soldiers, so showing it yields a wrapper with no view and one logged error.
        var army = map.Map.Registry.CreateArmyEntity(1, MarchId)!;
        map.Render.RequestShow(army);
        var wrap = Wrap<BigMapEntityRenderWrap_Army>(army);
        Assert.Equal(["[BigMapEntityRenderWrap_Army.Render] GetCharGroup From ArmyEntity is null!"], map.Map.Errors());

        map.Map.March(MarchId, new Vector2(40, 42), new Vector2(55, 57), 30);
        // Setting the march up afterwards is not enough: an update refreshes an existing view and
        // does not build a missing one. Hiding and showing the army runs the first drawing again,
        // now with data.
        wrap.UpdateRender();
        Assert.Null(wrap.Control);
        Assert.Null(wrap.MainObject);

        map.Render.RequestHide(army);
        map.Render.RequestShow(army);
        Assert.NotNull(Wrap<BigMapEntityRenderWrap_Army>(army).MainObject);
    }

    [Fact]
    public void A_line_whose_resource_has_no_name_is_logged_and_undrawn_and_a_drawn_line_keeps_its_template_when_its_name_goes_empty()
    {
        var (_, line) = March(30);
        var unnamed = TableDataCache.AddResName("");
        map.Map.March(MarchId + 1, new Vector2(30, 45), new Vector2(50, 45), 30);
        map.Map.Registry.CreateMarchLineEntity(6, MarchId + 1, unnamed);
        map.Run(1);
        var wrap = Wrap<BigMapEntityRenderWrap_MarchLine>(line);
        var drawn = wrap.LineObject!;

        map.Map.Registry.UpdateMarchLineRes(MarchId, unnamed);
        map.Run(0.2);

        Assert.Null(Wrap<BigMapEntityRenderWrap_MarchLine>(map.Map.Registry.GetMarchLineEntityByMarchId(MarchId + 1)!).LineObject);
        // Exactly one error is expected, and it comes from the second march. Moving the drawn line
        // to the same unnamed resource logs nothing and leaves its object in place and active.
        Assert.Equal(["[BigMapEntityRenderWrap_MarchLine.Render] Not Find MarchLine ResName! resIndex=" + unnamed], map.Map.Errors());
        Assert.Same(drawn, wrap.LineObject);
        Assert.True(drawn.MainObject!.ActiveSelf);
    }
}
