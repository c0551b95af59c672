namespace Engine;

/// <summary>The engine's built-in meshes, which templates and scenes can name on a mesh filter.</summary>
public enum PrimitiveType
{
    None,
    /// <summary>A unit square in the x-y plane, facing -z.</summary>
    Quad,
    /// <summary>A unit cube around the origin.</summary>
    Cube,
}
