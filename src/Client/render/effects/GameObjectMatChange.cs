using Engine;
using Engine.UI;

/// <summary>
/// Gives an object and its children private copies of their materials on the first change, changes colours and floats
/// on the copies only, and puts the saved materials back on request. Renderers and graphics that used one material
/// share one copy, so the shared material itself is never changed.
/// </summary>
public sealed class GameObjectMatChange : Component
{
    const string CopyPrefix = "Change_From_";

    /// <summary>What graphics without a material of their own draw with; their copies are made from it.</summary>
    static readonly Material DefaultUIMaterial = new(Shader.SpriteName) { Name = "Default UI Material" };

    Dictionary<SceneObject, Material>? mMatBackDic;
    Dictionary<SceneObject, Material?>? mUIMatBackDic;
    Dictionary<Material, Material>? mRenderMatDic;

    /// <summary>The renderer's shared material.</summary>
    public static Material? GetMaterial(Renderer renderer) => renderer.SharedMaterial;

    public void ChangeMaterialSetColor(Color color)
    {
        BackMatOldType();
        foreach (var copy in mRenderMatDic!.Values) copy.Color = color;
    }

    public void ChangeMaterialSetFloat(string name, float value)
    {
        BackMatOldType();
        foreach (var copy in mRenderMatDic!.Values) copy.SetFloat(name, value);
    }

    /// <summary>One channel, "r", "g", "b" or "a" in any case, of the colour property (the main colour when empty); other names change nothing.</summary>
    public void ChangeMaterialSetColorSingle(string colorName, string channel, float value)
    {
        BackMatOldType();
        var property = string.IsNullOrEmpty(colorName) ? Material.ColorProperty : colorName;
        foreach (var copy in mRenderMatDic!.Values)
        {
            var c = copy.GetColor(property);
            Color? changed = channel?.ToLowerInvariant() switch
            {
                "r" => c with { R = value },
                "g" => c with { G = value },
                "b" => c with { B = value },
                "a" => c with { A = value },
                _ => null,
            };
            if (changed is { } next) copy.SetColor(property, next);
        }
    }

    /// <summary>
    /// Every recorded renderer and graphic that still exists gets its saved material back, also those inactive now
    /// (a model hidden during a blink keeps no tint); the next change makes new copies.
    /// </summary>
    public void RecoverMaterial()
    {
        if (mMatBackDic != null)
            foreach (var (o, saved) in mMatBackDic)
                if (o && o.GetComponent<Renderer>() is { } renderer) renderer.SharedMaterial = saved;
        if (mUIMatBackDic != null)
            foreach (var (o, saved) in mUIMatBackDic)
                if (o && o.GetComponent<Graphic>() is { } graphic) graphic.Material = saved;
        mMatBackDic = null;
        mUIMatBackDic = null;
        mRenderMatDic = null;
    }

    /// <summary>Makes the private copies of the active renderers and graphics in the hierarchy when they are missing.</summary>
    public void BackMatOldType()
    {
        if (mMatBackDic == null)
        {
            mMatBackDic = new Dictionary<SceneObject, Material>();
            mRenderMatDic ??= new Dictionary<Material, Material>();
            foreach (var renderer in SceneObject.GetComponentsInChildren<Renderer>())
            {
                var saved = GetMaterial(renderer);
                if (saved == null) continue;
                mMatBackDic[renderer.SceneObject] = saved;
                renderer.SharedMaterial = CopyOf(saved);
            }
        }
        if (mUIMatBackDic == null)
        {
            mUIMatBackDic = new Dictionary<SceneObject, Material?>();
            mRenderMatDic ??= new Dictionary<Material, Material>();
            foreach (var graphic in SceneObject.GetComponentsInChildren<Graphic>())
            {
                var saved = graphic.Material;
                mUIMatBackDic[graphic.SceneObject] = saved;
                graphic.Material = CopyOf(saved ?? DefaultUIMaterial);
            }
        }
    }

    Material CopyOf(Material saved)
    {
        if (mRenderMatDic!.TryGetValue(saved, out var copy)) return copy;
        copy = new Material(saved) { Name = CopyPrefix + saved.Name };
        copy.MainTexture = saved.MainTexture;
        mRenderMatDic[saved] = copy;
        return copy;
    }
}
