namespace Engine;

/// <summary>One renderer a camera draws, with the material it draws with and its distance in front of the camera.</summary>
public readonly record struct DrawItem(Renderer Renderer, Material Material, float Distance);
