using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>
/// A launched game with a list panel as templates make one: a 300 x 200 scroll view "List" carrying the list, a tab
/// group and the adapter (the script's global "adapter"), and an item template with a tab. The scripts' record(...)
/// of <see cref="BindingWorld"/> notes calls; "wrapper" records each fill as wrap(value,index,flag,set,param).
/// The template carries a canvas group, so fading can be seen.
/// </summary>
public sealed class AdapterFixture : IDisposable
{
    public readonly BindingWorld W;
    readonly bool ownsWorld;
    int shows;
    public readonly SceneObject ListObject;
    public readonly UIScrollList List;
    public readonly ItemWrap Wrap;
    public readonly RectTransform Content;

    /// <param name="world">A world to build in (kept by its owner), or null for a fresh one.</param>
    /// <param name="perLine">Items per line of an aspect-scaled grid; 1 is a list of 300 x 20 rows, eleven kept.</param>
    public AdapterFixture(BindingWorld? world = null, int perLine = 1, Transform? parent = null)
    {
        ownsWorld = world == null;
        W = world ?? new BindingWorld();
        ListObject = W.Control("List", Vector2.Zero, new Vector2(300, 200), parent);
        ListObject.SetActive(false);
        Content = RectTransform.Ensure(new SceneObject("Content"));
        Content.SetParent(ListObject.Transform, false);
        var template = W.Control("Item", new Vector2(0, 500), new Vector2(300f / perLine, 20), parent);
        template.SetActive(false);
        template.AddComponent<CanvasGroup>();
        var scroll = ListObject.AddComponent<ScrollRect>();
        scroll.Content = Content;
        scroll.Horizontal = false;
        scroll.Inertia = false;
        List = ListObject.AddComponent<UIScrollList>();
        List.itemPrefab = template;
        if (perLine > 1)
        {
            List.layOut = UIScrollList.LayOutType.AutoScaleAspect;
            List.maxCachePerLine = perLine;
        }
        var group = ListObject.AddComponent<UITabGroup>();
        template.AddComponent<UITab>().uiTabGroup = group;
        Wrap = ListObject.AddComponent<ItemWrap>();
        ListObject.SetActive(true);
        W.Lua.SetGlobal("adapter", Wrap);
        W.Run("""
            wrapper = function(item, value, index, flag, set, param) record('wrap', value, index, flag, set, param) end
            """);
        W.Host.Step();
    }

    public void Run(string script) => W.Run(script);

    /// <summary>Sets the wrapper as the wrap function and counts the items the adapter shows from then on.</summary>
    public void WrapAndCountShows()
    {
        Run("adapter:SetWrapCall(wrapper)");
        var render = List.onItemRender!;
        List.onItemRender = (index, item, done) => render(index, item, (i, t) =>
        {
            shows++;
            done(i, t);
        });
    }

    /// <summary>The items shown since the last look.</summary>
    public int Shows()
    {
        var n = shows;
        shows = 0;
        return n;
    }

    public void Step(int frames = 1) => W.Host.Step(frames);

    public string Calls() => W.Calls();

    /// <summary>The active items, by their names.</summary>
    public List<string> Shown() => Content.Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name).ToList();

    /// <summary>How many fills the record holds since the last look.</summary>
    public int Fills() => Calls().Split("; ", StringSplitOptions.RemoveEmptyEntries).Count(c => c.StartsWith("wrap(", StringComparison.Ordinal));

    public void Dispose()
    {
        if (ownsWorld) W.Dispose();
    }
}
