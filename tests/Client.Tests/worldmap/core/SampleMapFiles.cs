using MapGen;

namespace Client.Tests.WorldMap.Core;

/// <summary>The world map the sample ships, generated once per test run, and its two files as the "bigmap" content folder holds them.</summary>
public static class SampleMapFiles
{
    public static readonly MapGenerator Map = new(MapGenerator.DefaultSeed);

    static IReadOnlyDictionary<string, byte[]>? files;

    public static IReadOnlyDictionary<string, byte[]> Files => files ??= Write();

    static Dictionary<string, byte[]> Write()
    {
        var folder = Directory.CreateTempSubdirectory("mapgen-").FullName;
        try
        {
            if (!Map.Write(folder)) throw new InvalidOperationException("the sample map was not written");
            return new[] { MapGenerator.EnvFileName, MapGenerator.BlockFileName }
                .ToDictionary(name => "bigmap/" + name, name => File.ReadAllBytes(Path.Combine(folder, name)));
        }
        finally { Directory.Delete(folder, true); }
    }
}
