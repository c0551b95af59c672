namespace Engine.UI;

/// <summary>
/// Base of the components that change the mesh the graphic beside them made: switching one on or off, or destroying
/// it, has the graphic make its mesh again. Only an active and enabled effect changes anything.
/// </summary>
public abstract class MeshEffect : Component, IMeshModifier
{
    /// <summary>The graphic on the same object, or null.</summary>
    public Graphic? Graphic => GetComponent<Graphic>();

    public bool IsActive() => IsActiveAndEnabled;

    public abstract void ModifyMesh(VertexHelper vh);

    /// <summary>The graphic makes its mesh again before the next picture.</summary>
    protected void Refresh() => Graphic?.SetVerticesDirty();

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();
}
