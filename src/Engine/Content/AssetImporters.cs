namespace Engine;

/// <summary>
/// The importers by asset kind and result type. One kind may serve several types (an image as texture or as sprite);
/// a request for a base type gets the kind's first importer whose result fits.
/// </summary>
public static class AssetImporters
{
    readonly record struct Importer(string Kind, Type Produces, AssetImport Import);

    static readonly List<Importer> Importers = new();

    static AssetImporters() => BuiltinImporters.RegisterAll();

    /// <summary>Adds an importer; a later registration for the same kind and type replaces the earlier.</summary>
    public static void Register(string kind, Type produces, AssetImport import)
    {
        if (!typeof(EngineObject).IsAssignableFrom(produces))
            throw new ArgumentException($"{produces.Name} is not an engine object type", nameof(produces));
        Importers.RemoveAll(i => i.Kind == kind && i.Produces == produces);
        Importers.Add(new Importer(kind, produces, import));
    }

    /// <summary>The type an asset of this kind becomes when asked for as the requested type; null when it cannot.</summary>
    public static Type? ResultType(string kind, Type requested)
    {
        if (requested == null) return null;
        Type? fitting = null;
        foreach (var i in Importers)
        {
            if (i.Kind != kind) continue;
            if (i.Produces == requested) return i.Produces;
            if (fitting == null && requested.IsAssignableFrom(i.Produces)) fitting = i.Produces;
        }
        return fitting;
    }

    /// <summary>Imports with the importer for the context's kind and requested type; null when none fits or it fails.</summary>
    public static EngineObject? Import(AssetImportContext context)
    {
        var produces = ResultType(context.Kind, context.RequestedType);
        if (produces == null) return null;
        var importer = default(Importer);
        foreach (var i in Importers)
            if (i.Kind == context.Kind && i.Produces == produces) { importer = i; break; }
        try
        {
            var result = importer.Import(context);
            if (result != null && string.IsNullOrEmpty(result.Name)) result.Name = context.ObjectName;
            return result;
        }
        catch (Exception e)
        {
            context.Error($"{e.GetType().Name}: {e.Message}");
            return null;
        }
    }
}
