using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// A time picker on three wheels (hours, minutes, seconds) whose item texts it gives as two digits; it keeps the index
/// each wheel last came to rest on and turns them to a moment's local time.
/// </summary>
public sealed class UITimerPicker : Component, IWheelPickerTextSource
{
    public WheelPicker? m_HourPickerWheel;
    public WheelPicker? m_MinutePickerWheel;
    public WheelPicker? m_SecPickerWheel;
    public int mHour;
    public int mMinute;
    public int mSec;

    protected override void Awake()
    {
        Bind(m_HourPickerWheel, 0, index => mHour = index);
        Bind(m_MinutePickerWheel, 1, index => mMinute = index);
        Bind(m_SecPickerWheel, 2, index => mSec = index);
    }

    void Bind(WheelPicker? wheel, int column, Action<int> store)
    {
        if (wheel == null) return;
        wheel.TextSource = this;
        wheel.Column = column;
        wheel.OnSelectItem.RemoveAllListeners();
        wheel.OnSelectItem.AddListener((_, index) => store(index));
    }

    /// <summary>Hours, minutes and seconds as two digits; nothing for any other column.</summary>
    public string GetText(int columnIndex, int index) =>
        columnIndex is >= 0 and <= 2 ? string.Format(CultureInfo.InvariantCulture, "{0:00}", index) : "";

    public void OnSelectItem(int index) { }

    /// <summary>Turns the wheels to the local time of the moment timesec seconds after 1970-01-01 00:00 UTC.</summary>
    public void SetTime(uint timesec, bool immdiate)
    {
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(timesec), TimeZoneInfo.Local);
        m_HourPickerWheel?.ScrollTo(local.Hour, immdiate);
        m_MinutePickerWheel?.ScrollTo(local.Minute, immdiate);
        m_SecPickerWheel?.ScrollTo(local.Second, immdiate);
    }

    /// <summary>The same with the wall clock's now.</summary>
    public void SetNow(bool immdiate) => SetTime((uint)(Util.GetTime() / 1000), immdiate);

    public int GetHour() => mHour;

    public int GetMinute() => mMinute;

    public int GetSecond() => mSec;
}
