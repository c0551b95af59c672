/*
 * Tests the build-range preview a castle avatar carries on the world map. Scripts run through a
 * PlacementMap place an avatar named 'home' and then create, move or clear its preview. The
 * results are read back from the avatar's RangeEffect, whose mesh bounds tell which cells are
 * covered. A frame is run before destroyed objects are checked.
 */
using System.Numerics;
using Engine;
using GameFramework;

namespace Client.Tests.WorldMap.Placement;

public sealed class PreviewTests
{
    /// <summary>
    /// Bounds of the mesh in x and z, so a square at cell 30 of size 2 ends at 32. The effect must
    /// have its object loaded, or this throws.
    /// </summary>
    static (float minX, float minZ, float maxX, float maxZ) Extent(BuildRangeEffect effect)
    {
        var vertices = effect.Object!.GetComponent<MeshFilter>()!.Mesh!.Vertices;
        return (vertices.Min(v => v.X), vertices.Min(v => v.Z), vertices.Max(v => v.X), vertices.Max(v => v.Z));
    }

    [Fact]
    public void The_preview_adds_the_castles_square_to_a_copy_of_its_alliances_territory()
    {
        using var map = new PlacementMap();
        TableDataCache.AddColor(3, 0.2f, 0.4f, 1f);
        // Territory 9 holds the single cell (20, 20), which makes the far corner of the joint
        // extent x 21.
        map.Run("Map.InitTerritoryEntity(9, 0, 3) Map.SetTerritoryCell(9, 20, 20, 0, 3)");
        var avatar = map.Place("home");
        Assert.Equal([true], map.Run("return Map.CreateBuildRangeEffect('home', 9, -3, 18, 4, 3)"));
        var effect = avatar.RangeEffect!;
        // A start below cell 0 starts at 0: the square spans cells 0 to 3, the territory's cell stays.
        Assert.Equal((0f, 18f, 21f, 22f), Extent(effect));
        Assert.Equal(Layers.NameToLayer(ConstDefine.Layer_Line), effect.Object!.Layer);
        var renderer = effect.Object.GetComponent<MeshRenderer>()!;
        Assert.Equal(new Color(0.2f, 0.4f, 1f, 1f), renderer.SharedMaterial!.GetColor(Material.ColorProperty));
        Assert.NotSame(map.Map.Registry.GetTerritoryEntity(9)!.RenderData, effect.RenderData);
        // The territory still has its one cell, so the square went into the copy only.
        Assert.Equal(1, map.Map.Registry.GetTerritoryEntity(9)!.RenderData.CellCount);

        map.Run("Map.UpdateBuildRangeEffect('home', 30, 30, 2)");
        // The minimum is back at 20 because the move dropped the old square at x 0, while the
        // copied cell (20, 20) stayed.
        Assert.Equal((20f, 20f, 32f, 32f), Extent(effect));
        Assert.Empty(map.Errors());
    }

    [Fact]
    public void A_second_preview_replaces_the_first_and_clearing_takes_everything()
    {
        using var map = new PlacementMap();
        var avatar = map.Place("home");
        map.Run("Map.CreateBuildRangeEffect('home', 1, 10, 10, 4, 0)");
        var first = avatar.RangeEffect!.Object!;
        map.Run("Map.CreateBuildRangeEffect('home', 1, 40, 40, 4, 0)");
        map.Map.Frame();
        Assert.True(first.IsDestroyed);
        // Alliance 1 has no territory here, so the extent is the new square alone, 40 to 44.
        Assert.Equal((40f, 40f, 44f, 44f), Extent(avatar.RangeEffect!));
        var second = avatar.RangeEffect!.Object!;
        var root = avatar.Root!;

        map.Run("Map.ClearCastleAvatar()");
        map.Map.Frame();
        Assert.True(second.IsDestroyed);
        Assert.True(root.IsDestroyed);
        Assert.Empty(map.Manager.Objects);
        Assert.Null(SceneObject.FindByName(BigMapDragableManager.RootName));
        // Without avatars the drag is the map's again.
        Assert.False(map.Manager.OnDragBegin());
    }

    [Fact]
    public void A_missing_territory_template_gives_no_preview()
    {
        using var map = new PlacementMap(templates: false);
        var avatar = map.Place("home");
        // The call still returns true without a template; only the effect's Object stays null.
        Assert.Equal([true], map.Run("return Map.CreateBuildRangeEffect('home', 1, 10, 10, 4, 0)"));
        Assert.Null(avatar.RangeEffect!.Object);
        // The resource module says the name is unknown and never calls back.
        Assert.Contains(map.Errors(), e => e.Contains("ResModule.Load-GetResIndexInfo return null"));
    }
}
