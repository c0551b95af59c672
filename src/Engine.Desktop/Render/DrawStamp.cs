namespace Engine.Desktop;

/// <summary>
/// The versions of everything a screen command draws with: its material (and the shader it resolves to), its
/// textures and its font. Versions only grow, so an unchanged stamp means an unchanged picture of the command.
/// </summary>
internal readonly record struct DrawStamp(int Material, int ShaderRegistry, int Shader, int Texture, int Textures, int Font);
