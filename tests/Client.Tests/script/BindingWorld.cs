using System.Numerics;
using Engine;
using Engine.UI;
using Client.Tests.Resources;
using Lua;
using ScriptFramework;

namespace Client.Tests;

/// <summary>
/// A launched client on a 400 x 300 overlay canvas with its script host, a "GlobalBehaviour" table that records the
/// click notices and a panel script table "TestPanel" whose Awake keeps the panel component in the global "panel".
/// Scripts record calls with record(tag, ...): userdata show as the names given with <see cref="Name"/>, arrays as {a b}.
/// </summary>
public sealed class BindingWorld : IDisposable
{
    public const int Width = 400, Height = 300;

    public readonly ClientWorld World;
    public readonly LuaState Lua;
    public readonly Canvas Canvas;

    /// <param name="content">Content sources shipped in the package beside the launch's least.</param>
    public BindingWorld(IReadOnlyDictionary<string, string>? content = null)
    {
        var shipped = new Dictionary<string, string>(ShippedContent.WithLanguage);
        foreach (var (path, text) in content ?? new Dictionary<string, string>()) shipped[path] = text;
        World = new ClientWorld(content: shipped);
        Screen.Width = Width;
        Screen.Height = Height;
        World.BuildStartScene();
        World.Host.Step(ClientWorld.LaunchFrames);
        Lua = Core.Instance.LuaMgr!.luaState!;
        var root = SceneObject.FindByName("UICanvas")!;
        Canvas = root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        SceneObject.FindByName("EventSystem")!.AddComponent<EventSystem>();
        Lua.DoString("""
            calls, names = {}, {}
            local function show(v)
              if type(v) == 'table' then
                local t = {}
                for i = 1, #v do t[i] = show(v[i]) end
                return '{' .. table.concat(t, ' ') .. '}'
              end
              if type(v) == 'userdata' then return names[v] or '?' end
              return tostring(v)
            end
            function record(tag, ...)
              local t = {}
              for i = 1, select('#', ...) do t[i] = show((select(i, ...))) end
              calls[#calls + 1] = tag .. '(' .. table.concat(t, ',') .. ')'
            end
            GlobalBehaviour = { OnBtnClick = function(...) record('notice', ...) end }
            TestPanel = { Awake = function(go, behaviour) panel = behaviour end }
            """, "=fixture");
    }

    public HeadlessHost Host => World.Host;

    /// <summary>A panel object "Test" under the canvas with its component; the script sees it as "panel".</summary>
    public LuaBehaviour OpenPanel()
    {
        var o = new SceneObject("Test");
        var rt = RectTransform.Ensure(o);
        rt.SetParent(Canvas.RectTransform, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return o.AddComponent<LuaBehaviour>();
    }

    /// <summary>A control with a graphic under the parent (the canvas when none), centred at the canvas point; the script sees it under its name.</summary>
    public SceneObject Control(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var o = new SceneObject(name);
        var rt = RectTransform.Ensure(o);
        rt.SetParent(parent ?? Canvas.RectTransform, false);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        o.AddComponent<Image>();
        Name(o);
        return o;
    }

    /// <summary>Lets scripts reach the object as a global of its name and shows it by that name in the record.</summary>
    public void Name(SceneObject o)
    {
        Lua.SetGlobal(o.Name, o);
        Lua.DoString($"names[{o.Name}] = '{o.Name}'");
    }

    public void Run(string script) => Lua.DoString(script, "=test");

    /// <summary>The calls recorded since the last look, joined by "; ".</summary>
    public string Calls()
    {
        var text = (string)Lua.DoString("local t = table.concat(calls, '; ') calls = {} return t")[0]!;
        return text;
    }

    public static Vector2 ScreenPoint(Vector2 canvasPoint) => new Vector2(Width, Height) / 2 + canvasPoint;

    public void Click(Vector2 canvasPoint) => Host.Click(ScreenPoint(canvasPoint));

    /// <summary>Runs frames until the clock has moved by at least the given seconds.</summary>
    public void Wait(float seconds) => Host.Step((int)MathF.Ceiling(seconds * 60f) + 1);

    public void Dispose()
    {
        World.Dispose();
        Screen.Width = 1280;
        Screen.Height = 720;
    }
}
