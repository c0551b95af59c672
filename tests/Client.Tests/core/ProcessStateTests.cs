using System.CodeDom.Compiler;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace Client.Tests;

public sealed class ProcessStateTests
{
    static readonly Assembly[] Assemblies = [typeof(EngineRuntime).Assembly, typeof(Lua.LuaState).Assembly, typeof(Core).Assembly];

    /// <summary>Holders whose statics are meant to carry over from one run to the next.</summary>
    static readonly HashSet<Type> Shared =
    [
        // What the host says before each run: its folders, screen and device, and where the log goes.
        typeof(AppFolders), typeof(Screen), typeof(DeviceInfo), typeof(EngineLog),
        // Ids and versions that only count up, so they stay unique across runs.
        typeof(EngineObject), typeof(FontAtlas), typeof(SortingGroup), typeof(Engine.UI.Canvas), typeof(Engine.UI.RectTransform),
        // Made once and the same in every run: built-in assets and fonts, lookup tables, constants, the native call stubs.
        typeof(Mesh), typeof(Texture2D), typeof(Material), typeof(Font), typeof(TerritoryRenderData), typeof(CvUIFrameWork.UIScrollList),
        typeof(GameFramework.ConstDefine), typeof(GameFramework.GameVersion), typeof(LuaConst), typeof(ScriptCipherSettings), typeof(Lua.Native.Trampoline),
        // Scratch pools that every use starts from the top.
        typeof(GridGrpah),
        // The build tools' settings, which the game never changes.
        typeof(ZORizadizav.EditorContext), typeof(ZORizadizav.BuildResConfig),
        // Tied to one runtime: each keeps the runtime or the scene objects it found and starts over when they are gone.
        typeof(ContentOperations), typeof(HttpTransfer), typeof(GameFramework.EasyPoolManager), typeof(ScriptFramework.PanelManager),
        typeof(GameFramework.UIBindSceneObjectScale),
        // The module component of the run, the source its start sets, and build settings that come back with GameBaseConfig's reset.
        typeof(ZORizadizav.ResModule),
        // The live one of its kind, or the one whose callbacks run now, which the next one replaces.
        typeof(EngineRuntime), typeof(Lua.LuaState), typeof(Lua.LuaStack), typeof(ScriptBinding.LuaFileUtils),
        typeof(GameFramework.SLGCameraControl), typeof(RenderResolution), typeof(PSBloom), typeof(PSAntialiasing), typeof(CvUIFrameWork.UITweener),
        typeof(BigMapBlockManager), typeof(BigMapGridManager), typeof(BigMapMaterialCache), typeof(BigMapQTree), typeof(BigMapRegionData),
        typeof(BigMapRenderManager),
    ];

    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// The outermost type of each type that keeps state in statics: a field that is not read-only (an auto-property with a
    /// setter has one), or a read-only one holding the one instance of its own type when that instance has fields.
    /// </summary>
    static IEnumerable<Type> Holders() =>
        Assemblies.SelectMany(a => a.GetTypes())
            .Where(t => !IsGenerated(t) && t.GetFields(Statics).Any(f => !f.IsLiteral && (!f.IsInitOnly || IsStatefulSingleton(t, f))))
            .Select(Outermost)
            .Distinct();

    static bool IsGenerated(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.IsDefined(typeof(GeneratedCodeAttribute))) return true;
        return false;
    }

    static bool IsStatefulSingleton(Type type, FieldInfo field) =>
        field.FieldType == type && !type.IsValueType && InstanceFields(type).Any();

    static IEnumerable<FieldInfo> InstanceFields(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)) yield return f;
    }

    static Type Outermost(Type type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

    static HashSet<Type> Registered()
    {
        foreach (var assembly in Assemblies) RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
        return ProcessState.Holders.ToHashSet();
    }

    [Fact]
    public void Every_holder_of_state_in_statics_registers_its_reset_or_is_shared_by_design()
    {
        var registered = Registered();
        var holders = Holders().ToHashSet();

        var missing = holders.Where(t => !registered.Contains(t) && !Shared.Contains(t)).Select(t => t.FullName).Order().ToList();
        Assert.True(missing.Count == 0, "no reset registered for " + string.Join(", ", missing));
        var needless = Shared.Where(t => !holders.Contains(t) || registered.Contains(t)).Select(t => t.FullName).Order().ToList();
        Assert.True(needless.Count == 0, "listed as shared but registered or holding nothing: " + string.Join(", ", needless));
    }
}
