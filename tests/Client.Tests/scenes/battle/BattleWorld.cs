/*
 * Gives the battle tests a ClientWorld of their own, plus short helpers to step frames, build an
 * object with one component and compare vectors within a tolerance. Disposing it disposes that
 * world, so a test class holds one instance and disposes it with itself.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.March.Battle;

/// <summary>A fresh runtime on a stepped clock with the battle cells' shader known and the class-wide cell resources dropped.</summary>
public sealed class BattleWorld : IDisposable
{
    public readonly ClientWorld World = new();

    public BattleWorld()
    {
        // Registered when the name is still unknown, so a later world in the same process keeps
        // the shader it finds.
        if (Shader.Find(BattleGridCell.ShaderName) == null)
            Shader.Register(BattleGridCell.ShaderName, null, "#version 330\nout vec4 c;\nvoid main() { c = vec4(1.0); }");
    }

    public string Folder => World.Folder;

    public void Frames(int n = 1) => World.Host.Step(n);

    public static T Make<T>(string name, Vector3 position = default) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o.AddComponent<T>();
    }

    public static void Near(Vector3 expected, Vector3 actual, float within = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < within, $"expected {expected}, got {actual}");

    public void Dispose() => World.Dispose();
}
