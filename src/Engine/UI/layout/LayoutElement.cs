/*
 * Holds size values that LayoutUtility reads through ILayoutElement, and an ignore flag it checks
 * when a parent group collects its children. Changing a value, or switching the component on or
 * off, marks the canvas layout dirty.
 */
namespace Engine.UI;

/// <summary>Overrides the sizes an object offers the layout; -1 leaves a value to the object's other elements. It can also take the object out of its parent's layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    [SerializeField] bool ignoreLayout;
    [SerializeField] float minWidth = -1, minHeight = -1;
    [SerializeField] float preferredWidth = -1, preferredHeight = -1;
    [SerializeField] float flexibleWidth = -1, flexibleHeight = -1;
    /// <summary>
    /// Above the 0 of layout groups, so a value of zero or more here beats a group's on the same
    /// object.
    /// </summary>
    [SerializeField] int layoutPriority = 1;

    public bool IgnoreLayout { get => ignoreLayout; set => Set(ref ignoreLayout, value); }
    public float MinWidth { get => minWidth; set => Set(ref minWidth, value); }
    public float MinHeight { get => minHeight; set => Set(ref minHeight, value); }
    public float PreferredWidth { get => preferredWidth; set => Set(ref preferredWidth, value); }
    public float PreferredHeight { get => preferredHeight; set => Set(ref preferredHeight, value); }
    public float FlexibleWidth { get => flexibleWidth; set => Set(ref flexibleWidth, value); }
    public float FlexibleHeight { get => flexibleHeight; set => Set(ref flexibleHeight, value); }
    public int LayoutPriority { get => layoutPriority; set => Set(ref layoutPriority, value); }

    void Set<T>(ref T field, T value)
    {
        // Assigning an equal value costs no new layout. Without a RectTransform or canvas, a
        // changed value is still stored but nothing is marked.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        (Transform as RectTransform)?.Canvas?.MarkLayoutDirty();
    }

    protected override void OnEnable() => (Transform as RectTransform)?.Canvas?.MarkLayoutDirty();
    protected override void OnDisable() => (Transform as RectTransform)?.Canvas?.MarkLayoutDirty();
}
