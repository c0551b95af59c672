using MarchSystem;

namespace Client.Tests.March.Model;

/// <summary>Writes down the events a march group sends, with the animation named and each transform batch's size.</summary>
public sealed class RecordingListener : CharGroupListener
{
    public readonly List<string> Heard = new();

    public void OnEvent(eCharGroupEventType evtType, CharGroupEventParams? param) => Heard.Add(param switch
    {
        CharGroupEventParams_AnimationUpdate a => $"{evtType} {a.animationName}",
        CharGroupEventParams_UpdateTransform t => $"{evtType} {(t.isInit ? "full " : "")}{t.updateList.Count}",
        _ => evtType.ToString(),
    });

    public static RecordingListener On(CharGroup group)
    {
        var listener = new RecordingListener();
        group.AddListener(listener);
        return listener;
    }
}
