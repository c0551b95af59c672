namespace MarchSystem;

/// <summary>Base of what an event carries.</summary>
public class CharGroupEventParams
{
}
