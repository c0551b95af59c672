namespace Engine;

/// <summary>Draws the mesh of the object's mesh filter with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    /// <summary>The mesh drawn, or null when the object has no filter or the filter no mesh.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (EngineObject.IsNull(filter)) filter = GetComponent<MeshFilter>();
            var mesh = filter?.Mesh;
            return EngineObject.IsNull(mesh) ? null : mesh;
        }
    }

    protected override Material DefaultMaterial => Material.DefaultMesh;

    protected override Bounds? LocalBounds => Mesh?.Bounds;
}
