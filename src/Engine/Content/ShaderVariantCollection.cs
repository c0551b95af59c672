namespace Engine;

/// <summary>A list of shader variants (shader name and keyword set) to prepare before they are first drawn.</summary>
public sealed class ShaderVariantCollection : EngineObject
{
    readonly List<ShaderVariant> variants;

    public ShaderVariantCollection(IEnumerable<ShaderVariant> variants) => this.variants = variants.ToList();

    public IReadOnlyList<ShaderVariant> Variants => variants;

    public int VariantCount => variants.Count;

    public int ShaderCount => variants.Select(v => v.ShaderName).Distinct(StringComparer.Ordinal).Count();

    /// <summary>True once WarmUp ran; the backend prepares listed variants ahead of their first draw.</summary>
    public bool IsWarmedUp { get; private set; }

    public void WarmUp() => IsWarmedUp = true;
}
