using Engine;

/// <summary>The radio group of <see cref="UIToggleEx"/>: at most one of its enabled toggles is on, and without <see cref="allowSwitchOff"/> exactly one once any was.</summary>
public sealed class UIToggleGroupEx : Component
{
    [SerializeField] bool m_AllowSwitchOff;
    readonly List<UIToggleEx> m_Toggles = new();

    public bool allowSwitchOff { get => m_AllowSwitchOff; set => m_AllowSwitchOff = value; }

    public void RegisterToggle(UIToggleEx toggle)
    {
        if (!m_Toggles.Contains(toggle)) m_Toggles.Add(toggle);
    }

    public void UnregisterToggle(UIToggleEx toggle) => m_Toggles.Remove(toggle);

    /// <summary>Switches every other toggle off, each raising its event only when it reports changes made from code.</summary>
    public void NotifyToggleOn(UIToggleEx toggle)
    {
        if (!m_Toggles.Contains(toggle))
        {
            EngineLog.Error(string.Format("UIToggleEx {0} is not part of ToggleGroup {1}", toggle.Name, Name));
            return;
        }
        foreach (var other in m_Toggles.ToArray())
            if (other != toggle) other.Set(false, other.isSetOnValeuChange);
    }

    public bool AnyTogglesOn() => m_Toggles.Exists(t => t.isOn);

    public List<UIToggleEx> ActiveToggles() => m_Toggles.FindAll(t => t.isOn);

    /// <summary>Switches every toggle off, the last one too.</summary>
    public void SetAllTogglesOff()
    {
        var allowed = m_AllowSwitchOff;
        m_AllowSwitchOff = true;
        try
        {
            foreach (var toggle in m_Toggles.ToArray()) toggle.Set(false, toggle.isSetOnValeuChange);
        }
        finally { m_AllowSwitchOff = allowed; }
    }
}
