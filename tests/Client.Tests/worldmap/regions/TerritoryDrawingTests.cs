/*
 * Tests how territories get onto the screen and how long their meshes live. Scripts set cells and
 * colours on a territory entity, and once it is in view a render wrap loads the template and shows
 * the mesh held in the entity's RenderData. Changes are picked up as time passes, so tests call
 * map.Run with seconds before looking. Leaving the map hides what was shown and frees the meshes
 * of territories unseen for a minute. Materials are shared per colour through the resource pool of
 * Core, which must be initialised first.
 */
using Client.Tests.WorldMap.Render;
using Client.Tests.Online;
using DevServer;
using Engine;

namespace Client.Tests.WorldMap.Regions;

/// <summary>Territories on the map: their template and mesh, shared colour materials, updates while shown, release on leaving.</summary>
public sealed class TerritoryDrawingTests : IDisposable
{
    readonly DrawnMap map = new();

    public TerritoryDrawingTests()
    {
        // The shared resource pool keeps the colour materials.
        Assert.True(global::Core.Instance.CreateOtherModuleAndInit());
        map.System.GetRegionData().MapWidth = map.System.GetRegionData().MapHeight = 240;
        // The template name that cells set with resource index 0 use; colour 0 is red and colour 1
        // blue.
        TableDataCache.AddResName("territory.prefab");
        TableDataCache.AddColor(0, 1, 0, 0);
        TableDataCache.AddColor(1, 0, 0, 1);
    }

    public void Dispose() => map.Dispose();

    TerritoryEntity Land(uint uid) => map.Map.Registry.GetTerritoryEntity(uid)!;

    /// <summary>
    /// The object drawn for a territory, or null while it has no render wrap or its wrap has no
    /// object.
    /// </summary>
    SceneObject? Drawn(uint uid) => map.Render.GetRenderWrap(Land(uid).EntityID)?.MainObject;

    [Fact]
    public void A_shown_territory_holds_its_mesh_on_line_under_its_root_in_one_material_per_colour()
    {
        // Territory 1 gets five cells in a row. Territories 1 and 2 share colour 0, territory 3
        // has colour 1.
        map.Run("""
            for x = 30, 34 do Map.SetTerritoryCell(1, x, 40, 0, 0) end
            Map.SetTerritoryCell(2, 45, 45, 0, 0)
            Map.SetTerritoryCell(3, 50, 35, 0, 1)
            """);
        map.Run(1);
        var one = Drawn(1)!;
        Assert.Same(map.Root(eBigMapEntityType.Territory)!.Transform, one.Transform.Parent);
        Assert.Equal(Layers.NameToLayer("Line"), one.Layer);
        Assert.Same(Land(1).RenderData.Mesh, one.GetComponent<MeshFilter>()!.Mesh);
        // Four vertices for each of the five cells.
        Assert.Equal(5 * 4, one.GetComponent<MeshFilter>()!.Mesh!.VertexCount);

        var red = one.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Same(red, Drawn(2)!.GetComponent<MeshRenderer>()!.SharedMaterial);
        // The pool's key is "TerritoryMat" followed by the colour id, which is how territories 1
        // and 2 come to share one material.
        Assert.Same(red, global::Core.Instance.ShareResPool!.GetMaterial("TerritoryMat0"));
        Assert.Equal(new Color(1, 0, 0, 1), red.GetColor("_Color"));
        var blue = Drawn(3)!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Same(blue, global::Core.Instance.ShareResPool!.GetMaterial("TerritoryMat1"));
        Assert.Equal(new Color(0, 0, 1, 1), blue.GetColor("_Color"));
        Assert.Empty(map.Map.Errors());
    }

    [Fact]
    public void While_shown_cell_and_colour_changes_show_within_half_a_second_in_the_same_mesh()
    {
        map.Run("Map.SetTerritoryCell(1, 40, 40, 0, 0)");
        map.Run(1);
        // Kept to prove that the update refills this mesh and does not swap in a new one.
        var mesh = Drawn(1)!.GetComponent<MeshFilter>()!.Mesh!;
        map.Run("Map.SetTerritoryCell(1, 41, 40, 0, 0) Map.SetTerritoryColor(1, 1)");
        map.Run(0.6);
        Assert.Same(mesh, Drawn(1)!.GetComponent<MeshFilter>()!.Mesh);
        Assert.Equal(8, mesh.VertexCount);
        Assert.Same(global::Core.Instance.ShareResPool!.GetMaterial("TerritoryMat1"), Drawn(1)!.GetComponent<MeshRenderer>()!.SharedMaterial);
        // The update must clear the dirty flags once it has taken the changes over.
        Assert.Equal(0u, Land(1).DataDirty);
    }

    [Fact]
    public void Leaving_the_map_frees_the_mesh_of_a_territory_unseen_for_a_minute_and_the_next_show_rebuilds_it()
    {
        map.Run("Map.SetTerritoryCell(1, 40, 40, 0, 0) Map.SetTerritoryCell(2, 200, 200, 0, 0)");
        map.Run(1);
        // Territory 2 at (200, 200) is out of view, so nothing has built its mesh. Asking for the
        // render data builds it, which gives the exit something to free.
        Land(2).GetRenderData(out _);
        Assert.NotNull(Land(2).RenderData.Mesh);
        map.Run(61);
        // Looking away hides territory 1 after more than a minute in view, so its unseen time has
        // only begun when the map is left.
        map.LookAt(120, 120);
        map.Run(0.5);
        Assert.Null(Drawn(1));
        map.Run("Map.OnExitBigMap()");
        // The first was hidden just now; the other was never seen.
        Assert.NotNull(Land(1).RenderData.Mesh);
        Assert.Null(Land(2).RenderData.Mesh);

        // While the map is left, territory 2 gets a cell where the camera will look and territory
        // 1 loses its only one.
        map.Run("Map.SetTerritoryCell(2, 40, 41, 0, 0)");
        map.Run("Map.RemoveTerritoryCell(1, 40, 40)");
        map.System.Enter();
        map.LookAt(40, 40);
        map.Run(1);
        Assert.Null(Drawn(1));
        // Both cells of territory 2, (200, 200) and (40, 41), are in the rebuilt mesh: 2 * 4
        // vertices.
        Assert.Equal(8, Drawn(2)!.GetComponent<MeshFilter>()!.Mesh!.VertexCount);
    }

    [Fact]
    public void A_territory_in_view_when_the_map_is_left_keeps_its_mesh_however_long_it_was_shown_and_frees_it_a_minute_unseen_later()
    {
        map.Run("Map.SetTerritoryCell(1, 40, 40, 0, 0)");
        // Longer than the minute, but in view all the time, so it must not count as unseen.
        map.Run(61);
        var mesh = Drawn(1)!.GetComponent<MeshFilter>()!.Mesh!;
        map.Run("Map.OnExitBigMap()");
        Assert.Same(mesh, Land(1).RenderData.Mesh);

        // Entered again looking elsewhere: the exit hid it, so a minute unseen frees it at the next exit.
        map.System.Enter();
        map.LookAt(200, 200);
        // The minute runs from the exit that hid the territory, and the mesh is freed only by the
        // next exit, not while the map is open.
        map.Run(61);
        Assert.Null(Drawn(1));
        map.Run("Map.OnExitBigMap()");
        Assert.Null(Land(1).RenderData.Mesh);
    }

    [Fact]
    public void A_territory_without_a_template_name_is_left_undrawn_with_its_line()
    {
        // The fourth argument is the resource index; 5 has no name in the table.
        map.Run("Map.SetTerritoryCell(1, 40, 40, 5, 0)");
        map.Run(1);
        Assert.Null(Drawn(1));
        Assert.Contains("[BigMapEntityRenderWrap_Territory.Render] Not Find ResName! resIndex=5", map.Map.Errors());
    }

    [Fact]
    public void A_shown_territory_keeps_its_mesh_while_the_game_servers_messages_wait_for_the_scripts()
    {
        map.Run("Map.SetTerritoryCell(1, 40, 40, 0, 0)");
        map.Run(1);
        var mesh = Drawn(1)!.GetComponent<MeshFilter>()!.Mesh!;

        // A handler that takes 60 ms a message: each network tick hands over one and leaves the rest waiting.
        using var server = GameServer.Start(new GameServerOptions { Mode = GameMode.Burst, Frames = 50, BodyBytes = 0 });
        var net = global::Core.Instance.NetworkMgr!;
        // Each 'busy' line printed by the script's callback moves the world's clock on by 60 ms,
        // which stands for a slow handler.
        void Busy(string message, string stack, LogType type)
        {
            if (message == "busy") map.Map.World.Clock.Advance(0.06);
        }
        EngineLog.MessageLogged += Busy;
        try
        {
            // The callback must be registered before connecting so that it sees the first message.
            map.Run("net = Core.Instance.NetworkMgr net:InitConnectors(1) net:RegisterLuaCallback(0, function() print('busy') end, nil, nil, nil)");
            map.Run($"net:TryConnect(0, '127.0.0.1', {server.Port})");
            // The messages come over a real socket, so this waits in real time and not on the
            // map's clock.
            RealTime.WaitFor(() => net.HasInputMsg(0), () => "messages waiting", net.Update);

            map.Run("Map.SetTerritoryCell(1, 41, 40, 0, 0)");
            map.Run(1);
            // Messages are still waiting, so after a full second the new cell is not in the mesh,
            // yet the old one stays drawn.
            Assert.Equal(4, mesh.VertexCount);
            RealTime.WaitFor(() => !net.HasInputMsg(0), () => "every message handed over", net.Update);
            // With the queue empty the normal update returns and brings the second cell in.
            map.Run(0.6);
            Assert.Equal(8, mesh.VertexCount);
        }
        finally
        {
            // The log event is static; a handler left on it would go on moving this map's clock
            // during other tests.
            EngineLog.MessageLogged -= Busy;
            map.Run("net:InitConnectors(0)");
        }
    }
}
