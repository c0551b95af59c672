/*
 * Tests UILocalize on labels whose key is never set, so that the text they hold becomes the key.
 * Content is shipped and the locale set before launch, the labels are made next, and one step lets
 * the components start and replace key by translation. The language is then switched and
 * OnLocalize is called directly on two of them.
 */
using Engine;
using Engine.UI;

namespace Client.Tests;

public sealed class LocalizedLabelTests
{
    [Fact]
    public void A_label_keyed_by_its_own_text_shows_the_translation_at_start_and_after_a_language_switch()
    {
        using var world = new ClientWorld();
        LanguageContent.Ship(world);
        using var locale = new SystemLocale("en_US.UTF-8");
        LanguageContent.Launch(world);
        Text Label(string name, string text)
        {
            var label = new SceneObject(name).AddComponent<Text>();
            label.Value = text;
            label.SceneObject.AddComponent<UILocalize>();
            return label;
        }
        var hello = Label("Hello", "hello");
        var welcome = Label("Welcome", "welcome");
        var unknown = Label("Unknown", "no such key");
        var field = new SceneObject("Field").AddComponent<InputField>();
        var fieldText = new SceneObject("Text");
        fieldText.Transform.SetParent(field.Transform, false);
        // The field has to know its text component before its text is set, and the text must be in
        // place before UILocalize starts, as it is both the key and what gets replaced.
        field.TextComponent = fieldText.AddComponent<Text>();
        field.Text = "welcome";
        fieldText.AddComponent<UILocalize>();
        world.Host.Step();

        // A key without an entry leaves the text as it was.
        Assert.Equal(("Hello, commander!", "Welcome.\nYour city awaits.", "no such key"), (hello.Value, welcome.Value, unknown.Value));
        Assert.Equal(("Welcome.\nYour city awaits.", "welcome"), (field.Text, fieldText.GetComponent<UILocalize>()!.key));

        Util.SetLanguage(1);
        foreach (var localize in new[] { hello, welcome }.Select(t => t.GetComponent<UILocalize>()!)) localize.OnLocalize();
        Assert.Equal(("你好，指挥官！", "Welcome.\nYour city awaits."), (hello.Value, welcome.Value));
        // The key has to be kept from the start: the label now holds a translation, which would
        // find nothing if it were looked up.
        Assert.Equal("hello", hello.GetComponent<UILocalize>()!.key);
    }
}
