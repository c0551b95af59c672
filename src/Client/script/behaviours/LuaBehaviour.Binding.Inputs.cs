using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;
using Lua;

namespace ScriptFramework;

// Input fields: end of editing, the per-keystroke byte limit, value changes, and the two validators without script functions.
public sealed partial class LuaBehaviour
{
    const string ValidatorLog = "[AddInputFieldValidate_FilterEmoji] not find InputField compoment! ";

    // Characters outside the basic plane arrive as surrogate halves; the dingbats are the other emoji of old keyboards.
    static readonly Regex Surrogate = new(@"\p{Cs}", RegexOptions.CultureInvariant);
    static readonly Regex Dingbat = new("[\u2702-\u27B0]", RegexOptions.CultureInvariant);

    /// <summary>One emoji filter for every field.</summary>
    static readonly InputField.CharacterValidator EmojiFilter = (_, _, c) =>
    {
        var typed = c.ToString();
        return Surrogate.IsMatch(typed) || Dingbat.IsMatch(typed) ? '\0' : c;
    };

    /// <summary>The end of an edit calls the function with the field's text, on the desktop platforms.</summary>
    [ScriptVisible]
    public void AddInputSubmitEvent(SceneObject? go, LuaFunction? luaFunc)
    {
        var field = go?.GetComponent<InputField>();
        if (field == null || !Usable(go, luaFunc) || !IsDesktop(Application.Platform))
        {
            Unbound(null, luaFunc);
            return;
        }
        var f = luaFunc!;
        RecordEventCallBack(go, "AddInputSubmitEvent", f);
        field.OnEndEdit.RemoveAllListeners();
        field.OnEndEdit.AddListener(text =>
        {
            if (f.IsAlive) f.Call(text);
        });
    }

    internal static bool IsDesktop(RuntimePlatform platform) => platform is RuntimePlatform.Windows or RuntimePlatform.Linux or RuntimePlatform.MacOS;

    /// <summary>
    /// Refuses a typed character that would take the text past <paramref name="MaxLimit"/> bytes of UTF-8 (a CJK
    /// character counts three), and calls the function after each keystroke's decision, refused or not.
    /// </summary>
    [ScriptVisible]
    public void AddInputFieldEvent(SceneObject? go, LuaFunction? luaFunc, int MaxLimit)
    {
        var field = go?.GetComponent<InputField>();
        if (field == null || !Usable(go, luaFunc))
        {
            Unbound(null, luaFunc);
            return;
        }
        var f = luaFunc!;
        RecordEventCallBack(go, "AddInputFieldEvent", f);
        field.OnValidateInput = (text, _, c) =>
        {
            var accepted = Encoding.UTF8.GetByteCount(text + c) <= MaxLimit ? c : '\0';
            if (f.IsAlive) f.Call();
            return accepted;
        };
    }

    /// <summary>A change calls the function with the field and its new text; binding it again replaces the earlier function.</summary>
    [ScriptVisible]
    public void AddInputFieldValueChangedEvent(SceneObject? go, LuaFunction? luaFunc)
    {
        var field = go?.GetComponent<InputField>();
        if (field == null || !Usable(go, luaFunc))
        {
            Unbound(null, luaFunc);
            return;
        }
        var control = go!;
        var f = luaFunc!;
        RecordEventCallBack(control, "AddInputFieldValueChangedEvent", f);
        field.OnValueChanged.RemoveAllListeners();
        field.OnValueChanged.AddListener(text =>
        {
            if (f.IsAlive) f.Call(control, text);
        });
    }

    [ScriptVisible]
    public void AddInputFieldValidate_FilterEmoji(SceneObject? go, int charCountLimit = -1)
    {
        if (ValidatedField(go, charCountLimit) is { } field) field.OnValidateInput = EmojiFilter;
    }

    /// <summary>Refuses a typed character that matches any of the "|"-separated patterns; an empty pattern matches, and so refuses, everything.</summary>
    [ScriptVisible]
    public void AddInputFieldValidata_CustomPattern(SceneObject? go, string? pattern, int charCountLimit = -1)
    {
        if (ValidatedField(go, charCountLimit) is not { } field) return;
        Regex[] patterns;
        try { patterns = (pattern ?? "").Split('|').Select(p => new Regex(p, RegexOptions.CultureInvariant)).ToArray(); }
        catch (ArgumentException e)
        {
            EngineLog.Error($"[AddInputFieldValidata_CustomPattern] bad pattern '{pattern}': {e.Message}");
            return;
        }
        field.OnValidateInput = (_, _, c) =>
        {
            var typed = c.ToString();
            foreach (var p in patterns)
                if (p.IsMatch(typed)) return '\0';
            return c;
        };
    }

    static InputField? ValidatedField(SceneObject? go, int charCountLimit)
    {
        if (go == null) return null;
        var field = go.GetComponent<InputField>();
        if (field == null)
        {
            EngineLog.Error(ValidatorLog + go.Name);
            return null;
        }
        if (charCountLimit >= 0) field.CharacterLimit = charCountLimit;
        return field;
    }
}
