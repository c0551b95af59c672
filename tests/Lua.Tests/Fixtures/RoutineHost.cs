using Engine;

namespace Lua.Tests;

/// <summary>The component that carries script routines, as the script host does in the game.</summary>
public sealed class RoutineHost : Component
{
}
