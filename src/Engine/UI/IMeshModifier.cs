namespace Engine.UI;

/// <summary>A component beside a graphic that changes its mesh after the graphic has made it.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}
