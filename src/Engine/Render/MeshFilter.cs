namespace Engine;

/// <summary>Holds the mesh a mesh renderer on the same object draws: its own, else the built-in one it names.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] Mesh? mesh;
    [SerializeField] PrimitiveType primitive;

    public Mesh? Mesh
    {
        get => mesh ?? Mesh.Builtin(primitive);
        set => mesh = value;
    }

    public PrimitiveType Primitive
    {
        get => primitive;
        set => primitive = value;
    }
}
