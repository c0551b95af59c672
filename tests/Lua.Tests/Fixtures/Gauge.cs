using Engine;
using Lua;

namespace Conformance;

/// <summary>A component with a number field, destroyed with its object.</summary>
[ScriptVisible]
public sealed class Gauge : Component
{
    public float Level = 1.5f;

    public static Gauge On(SceneObject o) => o.AddComponent<Gauge>();
}
