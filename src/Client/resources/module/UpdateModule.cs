using Engine;

namespace ZORizadizav;

/// <summary>The place of an update module on a scene object; it holds nothing and does nothing.</summary>
public sealed class UpdateModule : Component
{
}
