using Engine;

namespace GameFramework;

/// <summary>The mark every pooled copy carries: which pool it belongs to and whether it lies there now.</summary>
public sealed class EasyPoolObject : Component
{
    public string poolName = "";

    public bool isPooled;
}
