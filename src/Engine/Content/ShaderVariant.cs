namespace Engine;

/// <summary>One variant of a shader: its name and the keywords it is compiled with.</summary>
public sealed record ShaderVariant(string ShaderName, IReadOnlyList<string> Keywords);
