using Engine;
using Lua;

namespace Conformance;

/// <summary>An async operation the script completes itself.</summary>
[ScriptVisible]
public sealed class TestOperation : AsyncOperation
{
    public void Complete() => Finish();
}
