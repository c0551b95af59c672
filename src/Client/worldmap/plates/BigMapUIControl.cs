using System.Globalization;
using System.Numerics;
using Engine;
using GameFramework;

/// <summary>
/// A name plate: one instance of a plate template with the row it came from. Each kind overrides the forms of
/// <c>Show</c> it supports; the others do nothing. Hiding gives the plate back to the manager for reuse.
/// </summary>
public abstract class BigMapUIControl
{
    protected SceneObject? mRes;
    protected TableDataCache.UIControlInfo mInfo;

    // Counts the hides, so a sprite that arrives after its plate went back to the pool leaves the plate alone.
    protected int mHideCount;

    protected BigMapUIControl(SceneObject? res, TableDataCache.UIControlInfo info)
    {
        mRes = res;
        mInfo = info;
        Init();
    }

    public virtual void Init() { }

    /// <summary>The object form: buildings and transfer points.</summary>
    public virtual void Show(SceneObject parent, BigMapObjectUIParams uiParams) { }

    /// <summary>The march form: an army's head plate.</summary>
    public virtual void Show(SceneObject parent, BigMapMarchUIParams uiParams) { }

    /// <summary>The position form: a plate standing at a world point.</summary>
    public virtual void Show(Vector3 worldPos, BigMapObjectUIParams uiParams) { }

    /// <summary>The follow form: NPCs, whose plate follows without turning with them.</summary>
    public virtual void Show(SceneObject parent, Quaternion fixedRotation, Vector3 fixedOffset, BigMapObjectUIParams uiParams) =>
        EngineLog.Error("virtual method!");

    /// <summary>The alliance-city form.</summary>
    public virtual void Show(SceneObject parent, BigMapAllianceCityUIParams uiParams) { }

    public virtual void Hide()
    {
        mHideCount++;
        BigMapUIManager.Get()?.ReleaseUIControl(this);
    }

    public SceneObject? GetRes() => mRes;

    public int UIIndex => mInfo.uiIndex;

    public int GetUIControlType() => mInfo.uiControlType;

    /// <summary>Stretches the background behind a text to the text's width in font pixels, plus a margin.</summary>
    public void AdapterTextBackgroundWidth(TextMesh? text, SpriteRenderer? background)
    {
        if (text == null || background == null || text.Font is not { } font) return;
        var s = text.Text;
        font.RequestCharactersInTexture(s);
        var width = 4f;
        foreach (var ch in s)
            if (font.GetCharacterInfo(ch, out var info)) width += info.Advance + 4;
        var ppu = background.Sprite?.PixelsPerUnit ?? 100f;
        background.Size = new Vector2(width / ppu + 0.8f, background.Size.Y);
        background.Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Puts the plate under the parent, or under the parent's descendant the row names (keeping its world placement);
    /// null, with the kind's line, when that descendant is missing.
    /// </summary>
    protected SceneObject? Attach(SceneObject parent, string notFoundFormat)
    {
        var anchor = string.IsNullOrEmpty(mInfo.bindPos) ? parent : Util.FindInAllChild(parent, mInfo.bindPos);
        if (anchor == null)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, notFoundFormat, parent.Name, mInfo.bindPos));
            return null;
        }
        mRes!.Transform.SetParent(anchor.Transform, true);
        return anchor;
    }

    /// <summary>White, or the table's colour for an index of 0 or more.</summary>
    protected static Color PlateColor(int colorIndex) => colorIndex >= 0 ? TableDataCache.GetColor(colorIndex) : Color.White;

    protected static void SetText(TextMesh? label, string? text, Color color)
    {
        if (label == null) return;
        label.Text = text ?? "";
        label.Color = color;
    }

    protected T? Find<T>(string name) where T : Component => Util.FindInAllChild(mRes, name)?.GetComponent<T>();

    protected SceneObject? FindObject(string name) => Util.FindInAllChild(mRes, name);

    /// <summary>A plate's background: no mask interaction, and its own material drawn one by one.</summary>
    protected static void PrepareBackground(SpriteRenderer? background)
    {
        if (background == null) return;
        background.MaskInteraction = SpriteMaskInteraction.None;
        if (background.SharedMaterial is { } material) material.EnableInstancing = false;
    }
}
