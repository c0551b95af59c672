namespace Engine;

/// <summary>Names of the 32 layers. The engine names a few; the game names the rest at start-up.</summary>
public static class Layers
{
    static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    public const int Everything = ~0;

    /// <summary>Names a layer; false (with an error line) when the index is outside 0 to 31.</summary>
    public static bool Define(int layer, string name)
    {
        if (layer is < 0 or > 31)
        {
            EngineLog.Error($"[Layers.Define] layer {layer} is outside 0 to 31");
            return false;
        }
        Names[layer] = name;
        return true;
    }

    /// <summary>The layer's index, or -1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        // Linear scan: there are only 32 layers.
        for (var i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A mask with the named layers set; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
