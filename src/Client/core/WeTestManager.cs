using Engine;

/// <summary>A component that only holds a log callback.</summary>
public sealed class WeTestManager : Component
{
    public Action<string>? logCall;
}
