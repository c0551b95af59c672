using Raylib_cs;
using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>One compiled program: a shader with one set of keywords defined, and its uniform locations by name.</summary>
internal sealed unsafe class ShaderProgram
{
    readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    public ShaderProgram(RL.Shader shader, bool isDefault)
    {
        Shader = shader;
        IsDefault = isDefault;
        MvpLocation = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        ColorLocation = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        TextureLocation = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        TimeLocation = isDefault ? -1 : Raylib.GetShaderLocation(shader, "_Time");
        ModelLocation = isDefault ? -1 : Raylib.GetShaderLocation(shader, "_Object2World");
        LightDirLocation = isDefault ? -1 : Raylib.GetShaderLocation(shader, "_LightDir");
        LightColorLocation = isDefault ? -1 : Raylib.GetShaderLocation(shader, "_LightColor");
        ProjectorLocation = isDefault ? -1 : Raylib.GetShaderLocation(shader, Projector.MatrixProperty);
        InstanceLocation = isDefault ? -1 : Raylib.GetShaderLocationAttrib(shader, InstancedStages.TransformAttribute);
    }

    public RL.Shader Shader { get; }

    /// <summary>The backend's own unlit program: it takes no material properties.</summary>
    public bool IsDefault { get; }

    public uint Id => Shader.Id;
    public int* Locations => Shader.Locs;
    public int MvpLocation { get; }
    public int ColorLocation { get; }
    public int TextureLocation { get; }
    public int TimeLocation { get; }
    public int ModelLocation { get; }
    public int LightDirLocation { get; }
    public int LightColorLocation { get; }
    public int ProjectorLocation { get; }

    /// <summary>The first of the four attribute slots of the per-instance model matrix, -1 for a program not made for instancing.</summary>
    public int InstanceLocation { get; }

    /// <summary>The uniform's location, -1 when the program has none of that name.</summary>
    public int Location(string name)
    {
        if (!locations.TryGetValue(name, out var loc))
        {
            loc = Raylib.GetShaderLocation(Shader, name);
            locations[name] = loc;
        }
        return loc;
    }

    public static ShaderProgram Default() =>
        new(new RL.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() }, isDefault: true);
}
