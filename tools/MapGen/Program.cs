using System.Globalization;
using Engine;
using MapGen;

// MapGen OUT_DIR [--seed N]: writes the sample world map's environment and block files and the block picture.
if (args.Length is not (1 or 3) || (args.Length == 3 && (args[1] != "--seed" || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))))
{
    Console.Error.WriteLine("usage: MapGen OUT_DIR [--seed N]");
    return 2;
}
var seed = args.Length == 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : MapGenerator.DefaultSeed;
EngineLog.WriteToConsole = false;
EngineLog.MessageLogged += (message, _, type) =>
{
    if (type is LogType.Error or LogType.Exception) Console.Error.WriteLine("map gen: " + message);
};
var map = new MapGenerator(seed);
if (!map.Write(args[0])) return 1;
Console.WriteLine($"map gen: {map.Env.mTerrains.Count} tiles, {map.Env.mStaticObj.Count} scenery objects, seed {seed}, in {Path.GetFullPath(args[0])}");
return 0;
