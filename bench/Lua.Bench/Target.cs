using System.Numerics;
using Lua;

namespace Lua.Bench;

/// <summary>What every binding calls: a static method, an instance property and a vector echo.</summary>
[ScriptVisible]
public sealed class Target
{
    public int Value { get; set; } = 7;

    public static int Add(int a, int b) => a + b;

    public static Vector3 Echo(Vector3 v) => v;
}
