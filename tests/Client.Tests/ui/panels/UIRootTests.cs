/*
 * Tests UIRoot as the hub that reaches everything below it: a language change relabels texts, a
 * broadcast calls a method by name on components, and a background is looked up by its name. Each
 * test makes its own world before its objects and disposes of it at the end. The language test
 * needs the texts shipped and the locale set before launch, as launching is what takes them up.
 */
using Engine;
using Engine.UI;

namespace Client.Tests;

public sealed class UIRootTests
{
    sealed class Receiver : Component
    {
        public readonly List<string> Heard = new();

        /// <summary>
        /// Found by its name through the broadcast, not by a reference in code; renaming it means
        /// changing the string passed to Broadcast too.
        /// </summary>
        void OnTheme(string theme) => Heard.Add(theme);
    }

    [Fact]
    public void A_language_change_relabels_localised_texts_under_every_root_inactive_ones_included()
    {
        using var world = new ClientWorld();
        LanguageContent.Ship(world, withFonts: true);
        using var locale = new SystemLocale("en_US.UTF-8");
        LanguageContent.Launch(world);
        var root = new SceneObject("Roots");
        root.AddComponent<UIRoot>();
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(root.Transform, false);
        // Deactivated before the text and its UILocalize are added, so no activation on this
        // object can set the label; the translations asserted below have to come from the language
        // change.
        hidden.SetActive(false);
        var label = hidden.AddComponent<Text>();
        hidden.AddComponent<UILocalize>().key = "hello";

        Util.SetLanguage(1);
        Assert.Equal("你好，指挥官！", label.Value);
        Util.SetLanguage(0);
        Assert.Equal("Hello, commander!", label.Value);
    }

    [Fact]
    public void Backgrounds_are_found_by_name_and_a_message_reaches_every_root_and_all_below_it()
    {
        using var world = new TweenWorld();
        var root = new SceneObject("Canvas").AddComponent<UIRoot>();
        var bg = new SceneObject("Dim");
        root.mUIBgList.Add(new UIRoot.UIBg { mBgName = "dim", mBgObj = bg });
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform, false);
        var receiver = child.AddComponent<Receiver>();

        Assert.Same(bg, root.GetBg("dim"));
        Assert.Null(root.GetBg("glow"));
        UIRoot.Broadcast("OnTheme", "dark");
        // A null argument is answered with a logged error and no call, which is why Heard still
        // holds one entry afterwards.
        UIRoot.Broadcast("OnTheme", null);

        Assert.Equal(["dark"], receiver.Heard);
        var errors = world.Lines(LogType.Error);
        Assert.Contains("Find Bg Error: Bg=glow", errors);
        Assert.Contains(errors, e => e.StartsWith("SendMessage is bugged when you try to pass 'null'"));
    }
}
