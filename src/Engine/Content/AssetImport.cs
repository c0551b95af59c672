namespace Engine;

/// <summary>Turns an asset's stored bytes into an engine object; null (after reporting through the context) when it cannot.</summary>
public delegate EngineObject? AssetImport(AssetImportContext context);
