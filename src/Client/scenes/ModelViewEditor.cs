using Engine;

/// <summary>A model viewer's place holder: it names where models would go and makes none.</summary>
public sealed class ModelViewEditor : Component
{
    public Transform? modelParent;

    public void CreateAllModels() { }
}
