using System.Collections;
using Engine;
using Lua;
using GameFramework;
using ZORizadizav;

public sealed partial class ResModuleInterface
{
    const string ShaderBundleKey = "shader";
    const string FirstInitShaderKey = "isFirstInitShader2019";
    const string ShaderVariantsExtension = ".shadervariants";
    const string WarmupAll = "all";

    /// <summary>Shaders in this file are left to load on demand even on the first run.</summary>
    const string SkippedShaderFileMark = "EffectHeroCard";

    /// <summary>Real seconds of shader loading per frame on the first run.</summary>
    const float ShaderSliceSeconds = 0.015f;

    /// <summary>Share of the start-up progress that the first-run shader pass covers, after the first 0.2.</summary>
    const float ShaderProgressSpan = 0.7f;

    readonly List<ResLoaderBase> mPreLoadAssetBundleLoader = new();
    readonly Dictionary<string, AssetBundle> mAssetBundleCache = new(StringComparer.Ordinal);
    readonly Dictionary<string, Shader> mShaderMap = new(200, StringComparer.Ordinal);
    readonly Dictionary<string, string> mShaderNameToShaderFileName = new(StringComparer.Ordinal);

    /// <summary>"shader." with the platform's name in lower case and the bundle extension.</summary>
    internal static string ShaderBundleName => "shader." + Application.Platform.ToString().ToLowerInvariant() + ResModule.AssetBundleExt;

    /// <summary>The registered bundle of the key while it is alive.</summary>
    AssetBundle? CachedBundle(string key) => mAssetBundleCache.TryGetValue(key, out var bundle) && bundle ? bundle : null;

    /// <summary>Reads the shader list; on the first run after installation every listed shader is loaded, ~15 ms per frame.</summary>
    IEnumerator InitShaderMap()
    {
        if (!IsUseAssetBundle())
        {
            mInitResStep++;
            yield break;
        }
        Checkpoint("InitShaderMap Begin");
        var bundle = PreLoadAssetBundle(ShaderBundleName, false);
        var isFirstRun = Preferences.GetInt(FirstInitShaderKey, 0) == 0;
        if (bundle == null) EngineLog.Error($"InitShaderMap Failed! shader bundle path={ShaderBundleName}");
        else
        {
            mAssetBundleCache[ShaderBundleKey] = bundle;
            // The engine's lookup by name then knows every shipped shader, also those never loaded yet.
            Shader.Lookup = FindShippedShader;
            Checkpoint("init from shader list begin");
            var list = bundle.LoadAsset<TextAsset>(PathUtil.ShaderListName);
            if (list == null) EngineLog.Error("[InitShaderMap] Read ShaderList Failed!");
            else
            {
                ReadShaderList(list.Text);
                var detailed = GameBaseConfig.IsDebugBuild();
                var count = mShaderNameToShaderFileName.Count;
                var done = 0;
                var sliceStart = Time.RealTimeSinceStartup;
                foreach (var fileName in mShaderNameToShaderFileName.Values)
                {
                    done++;
                    if (!isFirstRun || fileName.Contains(SkippedShaderFileMark)) continue;
                    if (detailed) Checkpoint($"load {fileName} begin");
                    var shader = bundle ? bundle.LoadAsset<Shader>(fileName) : null;
                    if (shader != null) mShaderMap[shader.Name] = shader;
                    else EngineLog.Error($"[InitShaderMap] Load Shader Failed: {fileName}");
                    if (detailed) Checkpoint($"load {fileName} end");
                    SetUpdateProgress(StartProgress + ShaderProgressSpan * done / count);
                    if (Time.RealTimeSinceStartup - sliceStart <= ShaderSliceSeconds) continue;
                    yield return null;
                    // The slice starts when the frame resumes: time between frames is not this pass's to spend.
                    sliceStart = Time.RealTimeSinceStartup;
                }
            }
            Checkpoint("init from shader list end");
            Preferences.SetInt(FirstInitShaderKey, 1);
            SetUpdateProgress(StartProgress + ShaderProgressSpan);
        }
        Checkpoint($"InitShaderMap End, ShaderCount={mShaderMap.Count}");
        mInitResStep++;
    }

    /// <summary>"name|file" per line; a shader listed twice keeps its first file.</summary>
    void ReadShaderList(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0) continue;
            var fields = line.Split('|');
            if (fields.Length != 2)
            {
                EngineLog.Error($"[InitShaderMap] shader list content ivalid! line={line}");
                continue;
            }
            mShaderNameToShaderFileName.TryAdd(fields[0], fields[1]);
        }
    }

    /// <summary>The shader of that name: from the cache, the shader bundle's list, then the engine; null when none has it.</summary>
    [ScriptVisible]
    public Shader? LoadShader(string shaderName)
    {
        if (string.IsNullOrEmpty(shaderName))
        {
            EngineLog.Error("LoadShader Failed: " + shaderName);
            return null;
        }
        if (!IsUseAssetBundle()) return Shader.Find(shaderName);
        var shader = FindShippedShader(shaderName) ?? Shader.Find(shaderName);
        if (shader == null)
        {
            EngineLog.Error("LoadShader Failed: " + shaderName);
            return null;
        }
        mShaderMap[shaderName] = shader;
        return shader;
    }

    /// <summary>A shader from the cache or the shader bundle, kept once loaded; null when the list does not name it.</summary>
    Shader? FindShippedShader(string shaderName)
    {
        if (mShaderMap.TryGetValue(shaderName, out var cached) && cached) return cached;
        if (CachedBundle(ShaderBundleKey) is not { } bundle || !mShaderNameToShaderFileName.TryGetValue(shaderName, out var file)) return null;
        var shader = bundle.LoadAsset<Shader>(file);
        if (shader != null) mShaderMap[shaderName] = shader;
        return shader;
    }

    /// <summary>Warms up one shader-variant collection of the shader bundle, or every shader for "all".</summary>
    [ScriptVisible]
    public void WarmupShader(string shaderVariants)
    {
        if (string.IsNullOrEmpty(shaderVariants) || !IsUseAssetBundle()) return;
        Checkpoint("WramupShader Begin - " + shaderVariants);
        if (shaderVariants == WarmupAll) Shader.WarmupAllShaders();
        else
        {
            if (!shaderVariants.EndsWith(ShaderVariantsExtension, StringComparison.Ordinal)) shaderVariants += ShaderVariantsExtension;
            if (CachedBundle(ShaderBundleKey) is not { } bundle)
            {
                EngineLog.Error($"WramupShader Failed: not find shader asset bundle! shaderVariants={shaderVariants}");
                return;
            }
            var collection = bundle.LoadAsset<ShaderVariantCollection>(shaderVariants);
            if (collection != null)
            {
                collection.WarmUp();
                EngineLog.Log("WramupShader :" + shaderVariants);
            }
            else EngineLog.Error($"WramupShader Failed! shaderVariants not found! shaderVariants={shaderVariants}");
        }
        Checkpoint("WramupShader End - " + shaderVariants);
    }

    /// <summary>Loads a bundle now and keeps it for the run; null on failure or without bundles.</summary>
    [ScriptVisible]
    public AssetBundle? PreLoadAssetBundle(string assetBundleWithExt, bool isLoadAll = true)
    {
        if (!IsUseAssetBundle()) return null;
        var watch = "PreLoadAssetBundle:" + assetBundleWithExt;
        PerformanceLog.StartTime(watch, true);
        var loader = string.IsNullOrEmpty(assetBundleWithExt) ? null : mModule.LoadAssetBundle(assetBundleWithExt, eResLoadMode.Sync, false);
        if (loader == null || !loader.IsSuccess || loader.ResultObject is not AssetBundle bundle)
        {
            // A failed loader is not kept: holding it would keep the failure for the run.
            loader?.Release();
            EngineLog.Error($"PreLoadAssetBundle Failed! assetbundle={assetBundleWithExt}");
            return null;
        }
        mPreLoadAssetBundleLoader.Add(loader);
        if (isLoadAll) bundle.LoadAllAssets(typeof(EngineObject));
        PerformanceLog.EndTime(watch, "");
        return bundle;
    }

    /// <summary>Gives back every bundle kept for the run: script bundles, the shader bundle and preloaded ones.</summary>
    [ScriptVisible]
    public void ClearPreLoadAssetBundle()
    {
        foreach (var loader in mPreLoadAssetBundleLoader) loader.Release();
        mPreLoadAssetBundleLoader.Clear();
    }
}
