/*
 * Turns a list template into a working pop-up and keeps one index into the options as the choice.
 * Opening clones the template, clones its toggle item per option, and parents a full-canvas
 * blocker and then the list to the canvas. A toggle change stores its index through the same
 * setter that code uses, which updates the caption and raises the event, and then both objects are
 * destroyed. The open state is simply whether the list reference is set.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A list of options of which one is chosen; its caption shows the chosen one. A click opens a copy of the list
/// template above everything on the canvas, with one copy of the template's item (the toggle around the item label)
/// per option, and a transparent blocker behind it: choosing an item, or clicking the blocker, closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] RectTransform? template;
    [SerializeField] Text? captionText;
    [SerializeField] Text? itemText;
    [SerializeField] List<DropdownOption> options = new();
    [SerializeField] int value;
    [SerializeField] UIEvent<int> onValueChanged = new();

    SceneObject? shownList, blocker;

    public UIEvent<int> OnValueChanged => onValueChanged;

    public RectTransform? Template { get => EngineObject.IsNull(template) ? null : template; set => template = value; }
    public Text? CaptionText { get => EngineObject.IsNull(captionText) ? null : captionText; set { captionText = value; RefreshShownValue(); } }
    public Text? ItemText { get => EngineObject.IsNull(itemText) ? null : itemText; set => itemText = value; }

    /// <summary>The options; after changing the list in place, call RefreshShownValue.</summary>
    public List<DropdownOption> Options
    {
        get => options;
        set
        {
            // The list is kept by reference and the chosen index is left alone; an index past the
            // new end shows an empty caption.
            options = value ?? new List<DropdownOption>();
            RefreshShownValue();
        }
    }

    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    public bool IsExpanded => shownList != null;

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        // Written straight to the field, so listeners are not told of this reset.
        value = 0;
        RefreshShownValue();
    }

    void Set(int v, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0; an empty list gives 0.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == value) return;
        // The field and caption change before the event, so listeners already read the new choice.
        value = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        var option = value >= 0 && value < options.Count ? options[value] : null;
        if (CaptionText is { } caption) caption.Value = option?.text ?? "";
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        // The open list hangs under the canvas, not under this control, so it has to be removed
        // explicitly.
        Hide();
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData) => Show();

    public void OnSubmit(EventSystem eventSystem) => Show();

    public void Show()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || IsExpanded || Template is not { } tpl || RectTransform.Canvas is not { } canvas) return;
        if (ItemText is not { } label || !label.Transform.IsChildOf(tpl))
        {
            EngineLog.Error($"[Dropdown.Show] {Name}: the item text must be inside the list template");
            return;
        }
        var list = SceneObject.Instantiate(tpl.SceneObject, tpl.Parent);
        list.Name = "Dropdown List";
        // The path is measured in the template and looked up in the clone, which has the same
        // names at the same levels.
        var labelPath = PathBelow(tpl, label.Transform);
        var item = list.Find(labelPath)?.GetComponentInParent<Toggle>();
        // The search upwards could reach a toggle on the list's root or outside it; cloning that
        // would not give rows within the list.
        if (item == null || !item.Transform.IsChildOf(list.Transform) || item.SceneObject == list)
        {
            EngineLog.Error($"[Dropdown.Show] {Name}: the item text must sit in a toggle inside the list template");
            EngineObject.DestroyImmediate(list);
            return;
        }
        var itemLabelPath = PathBelow(item.Transform, list.Find(labelPath)!.Transform);
        var itemTemplate = item.SceneObject;
        // The pattern item stays in the list, switched off so that it does not show as an extra
        // row.
        itemTemplate.SetActive(false);
        for (var i = 0; i < options.Count; i++)
        {
            var copy = SceneObject.Instantiate(itemTemplate, itemTemplate.Transform.Parent);
            copy.Name = $"Item {i}: {options[i].text}";
            copy.SetActive(true);
            if (copy.Find(itemLabelPath)?.GetComponent<Text>() is { } text) text.Value = options[i].text;
            var toggle = copy.GetComponent<Toggle>()!;
            // Set silently and before the listener is added, so marking the current option does
            // not count as a choice.
            toggle.SetIsOnWithoutNotify(i == value);
            // A for loop shares one variable among its closures; without this copy each row would
            // choose options.Count.
            var index = i;
            toggle.OnValueChanged.AddListener(_ => Choose(index));
        }
        // Parented to the canvas before the list, so the list comes after it among the siblings.
        blocker = MakeBlocker(canvas.RectTransform);
        list.Transform.SetParent(canvas.Transform, true);
        list.SetActive(true);
        shownList = list;
    }

    SceneObject MakeBlocker(RectTransform root)
    {
        var o = new SceneObject("Blocker");
        var rt = RectTransform.Ensure(o);
        rt.SetParent(root, false);
        // Anchors at opposite corners with no size offset stretch it over the whole canvas.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        o.AddComponent<Image>().Color = Color.Clear;
        var button = o.AddComponent<Button>();
        button.TransitionMode = Transition.None;
        button.OnClick.AddListener(Hide);
        return o;
    }

    void Choose(int index)
    {
        // Value listeners run while the list is still open, so a call to Show from one of them
        // does nothing.
        Value = index;
        Hide();
    }

    public void Hide()
    {
        if (shownList != null) EngineObject.Destroy(shownList);
        if (blocker != null) EngineObject.Destroy(blocker);
        // Cleared references make a repeated call harmless and let Show open a new list.
        shownList = blocker = null;
    }

    static string PathBelow(Transform root, Transform node)
    {
        var parts = new List<string>();
        // Names are gathered from the node upwards, then reversed: a Label in an Item below the
        // root gives "Item/Label", without the root's name.
        for (var t = node; t != null && t != root; t = t.Parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
