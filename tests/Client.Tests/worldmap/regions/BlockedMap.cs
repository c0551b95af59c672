using Client.Tests.WorldMap.Core;

namespace Client.Tests.WorldMap.Regions;

/// <summary>A map with its base data set up and a block grid of the given size handed to the block manager, as the block file would.</summary>
public sealed class BlockedMap : IDisposable
{
    public readonly MapWorld Map = new();

    public BlockedMap(int columns, int rows, params (int x, int z, byte state)[] cells)
    {
        Map.InitMap(MapWorld.Env(160, 160, 80));
        var grid = new BigMapGridBlockData(columns, rows);
        foreach (var (x, z, state) in cells) grid.SetData(x, z, state);
        Block.OnBlockDataLoaded(grid);
    }

    public BigMapBlockManager Block => Map.System.GetBlockManager();

    public BigMapEntityManager Registry => Map.Registry;

    /// <summary>Blocks every cell of the grid statically but the ones given.</summary>
    public static BlockedMap AllBlockedBut(int columns, int rows, params (int x, int z)[] free)
    {
        var cells = new List<(int, int, byte)>();
        for (var x = 0; x < columns; x++)
            for (var z = 0; z < rows; z++)
                if (!free.Contains((x, z))) cells.Add((x, z, 1));
        return new BlockedMap(columns, rows, cells.ToArray());
    }

    /// <summary>The blocked cells of a rectangle, as "x,z" in x then z order.</summary>
    public List<string> BlockedIn(int x0, int z0, int x1, int z1)
    {
        var found = new List<string>();
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
                if (Block.IsGridBlocked(x, z)) found.Add($"{x},{z}");
        return found;
    }

    public static List<string> Cells(int x0, int z0, int x1, int z1)
    {
        var cells = new List<string>();
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++) cells.Add($"{x},{z}");
        return cells;
    }

    public void Dispose() => Map.Dispose();
}
