namespace MarchSystem;

/// <summary>Hears a march group's events, synchronously, from inside its tick, its release or a placement.</summary>
public interface CharGroupListener
{
    void OnEvent(eCharGroupEventType evtType, CharGroupEventParams? param);
}
