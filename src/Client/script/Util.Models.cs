using System.Numerics;
using Engine;
using Lua;

public sealed partial class Util
{
    /// <summary>Upper minus lower y of the object's collider bounds; 0, with an error line, without a collider.</summary>
    [ScriptVisible]
    public static float GetModelHeight(SceneObject? go)
    {
        if (go == null) return 0f;
        var collider = go.GetComponent<Collider>();
        if (collider == null)
        {
            EngineLog.Error("[GetModelHeight]Error! object not has collider! go.name=" + go.Name);
            return 0f;
        }
        var bounds = collider.Bounds;
        return bounds.Max.Y - bounds.Min.Y;
    }

    /// <summary>The box collider's centre in the world and its size, both scaled by the object's local x scale; zeros without one.</summary>
    [ScriptVisible]
    public static void GetGameObjectCenterAndSize(SceneObject? go, out Vector3 retWorldCenter, out Vector3 retBoxSize)
    {
        retWorldCenter = retBoxSize = Vector3.Zero;
        if (go == null) return;
        var box = go.GetComponent<BoxCollider>();
        if (box == null)
        {
            EngineLog.Error("[GetGameObjectCenter]Failed to get BoxCollider From " + go.Name);
            return;
        }
        var t = go.Transform;
        var scale = t.LocalScale.X;
        retWorldCenter = t.Position + Vector3.Transform(box.Center, t.Rotation) * scale;
        retBoxSize = box.Size * scale;
    }

    /// <summary>Every active renderer under the object, itself included, draws with the material.</summary>
    [ScriptVisible]
    public static void SetModelMaterial(SceneObject? go, Material? mat)
    {
        if (go == null) return;
        foreach (var renderer in go.GetComponentsInChildren<Renderer>()) renderer.SharedMaterial = mat;
    }

    /// <summary>Limits the shaders of the object's renderers (with allChild, of those under it too); every material of those shaders follows.</summary>
    [ScriptVisible]
    public static void SetGameObjectShaderLOD(SceneObject? go, int maxlod, bool allChild)
    {
        if (go == null) return;
        foreach (var renderer in allChild ? go.GetComponentsInChildren<Renderer>() : go.GetComponents<Renderer>())
        {
            var material = renderer.SharedMaterial ?? renderer.Material;
            // A material whose shader is unknown draws with the fallback, which must not change for everyone.
            if (material.HasOwnShader) material.Shader.MaximumLOD = maxlod;
        }
    }

    [ScriptVisible]
    public static void SetGameObjectMipMapBias(SceneObject? model, float bias) => ForEachMainTexture(model, texture => texture.MipMapBias = bias);

    /// <summary>Every main texture under the model samples its sharpest level.</summary>
    [ScriptVisible]
    public static void SetGameObjectUseHighestMipMap(SceneObject? model) =>
        ForEachMainTexture(model, texture => texture.MipMapBias = texture is Texture2D t2 ? -t2.MipmapCount : -1f);

    static void ForEachMainTexture(SceneObject? model, Action<Texture> change)
    {
        if (model == null) return;
        foreach (var renderer in model.GetComponentsInChildren<Renderer>())
            if (renderer.Material.MainTexture is { } texture) change(texture);
    }

    [ScriptVisible]
    public static void ShowSelectEffect(SceneObject? go)
    {
        if (go == null) return;
        var effect = go.GetComponent<GameObjectSelectEffect>() ?? go.AddComponent<GameObjectSelectEffect>();
        effect.Enabled = true;
    }

    /// <summary>
    /// Seconds the emitting particle systems on the active objects under the transform play: -1 when one loops,
    /// 0 when there is none.
    /// </summary>
    [ScriptVisible]
    public static float ParticleSystemLength(Transform? transform)
    {
        if (transform == null) return 0f;
        var longest = 0f;
        foreach (var ps in transform.SceneObject.GetComponentsInChildren<ParticleSystem>())
        {
            if (!ps.emission.enabled) continue;
            if (ps.main.loop) return -1f;
            var delay = ps.main.StartDelayMultiplier;
            var lifetime = ps.main.StartLifetimeMultiplier;
            var length = ps.emission.RateOverTimeMultiplier <= 0f ? delay + lifetime : delay + MathF.Max(ps.main.duration, lifetime);
            longest = MathF.Max(longest, length);
        }
        return longest;
    }

    /// <summary>Hard shadows at high resolution above the low quality level; otherwise none.</summary>
    [ScriptVisible]
    public static void EnableShadow(bool enable)
    {
        if (enable && GameQuality.QualityLevel > GameQuality.CustomQualityLevel.Low)
        {
            QualitySettings.Shadows = ShadowQuality.HardOnly;
            QualitySettings.ShadowResolution = ShadowResolution.High;
        }
        else QualitySettings.Shadows = ShadowQuality.Disable;
    }
}
