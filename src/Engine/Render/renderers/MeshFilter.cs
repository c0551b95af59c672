namespace Engine;

/// <summary>Holds the mesh a mesh renderer on the same object draws: its own, else the built-in one it names.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] Mesh? mesh;
    // Set from template data only.
    [SerializeField] PrimitiveType primitive = PrimitiveType.None;

    public Mesh? Mesh
    {
        get => mesh ?? Mesh.Builtin(primitive);
        set => mesh = value;
    }
}
