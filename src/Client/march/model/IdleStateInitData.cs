using System.Numerics;

namespace MarchSystem;

/// <summary>Where the formation stands and which way it faces.</summary>
public sealed class IdleStateInitData : StateInitData
{
    public Vector3 mainPos;
    public Vector3 direction;
}
