using Engine;
using Engine.UI;

/// <summary>A list picker on one wheel: it keeps the index of the item the wheel last came to rest on.</summary>
public sealed class UICommonPicker : Component
{
    public WheelPicker? m_PickerWheel;
    public int mIndex;

    /// <summary>The wheel; setting one binds its item-selected event to this picker alone.</summary>
    public WheelPicker? PickerWheel
    {
        get => m_PickerWheel;
        set
        {
            m_PickerWheel = value;
            Bind();
        }
    }

    protected override void Awake() => Bind();

    void Bind()
    {
        if (m_PickerWheel == null) return;
        m_PickerWheel.OnSelectItem.RemoveAllListeners();
        m_PickerWheel.OnSelectItem.AddListener(OnSelectItem);
    }

    public int GetSelectIndex() => mIndex;

    public void ScrollAt(int index, bool immdiate) => m_PickerWheel?.ScrollTo(index, immdiate);

    public void OnSelectItem(SceneObject? o, int index) => mIndex = index;
}
