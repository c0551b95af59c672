using System.Numerics;
using Engine;

/// <summary>The authored nodes of a camera orbit flight; each node from the second on has the time of the leg that ends at it.</summary>
[Serializable]
public sealed class CameraOrbitData
{
    [Serializable]
    public sealed class OrbitNode
    {
        public Vector3 position;
        public Vector3 euler;
        /// <summary>Whether p1 is the leg's speed in world units per second rather than its duration in seconds.</summary>
        public bool useP1AsSpeed;
        public float p1;
        public float time;
    }

    public List<OrbitNode>? mOrbitNodeList = new();

    /// <summary>Works out each leg's time; a speed leg without a positive speed is flown at speed 1, and no leg takes less than no time.</summary>
    public void InitTime()
    {
        if (mOrbitNodeList == null || mOrbitNodeList.Count < 2) return;
        for (var i = 1; i < mOrbitNodeList.Count; i++)
        {
            var node = mOrbitNodeList[i];
            if (!node.useP1AsSpeed) node.time = node.p1;
            else
            {
                if (node.p1 <= 0f)
                {
                    EngineLog.Error($"[CameraOrbitData.InitTime] invalid p1! i={i}");
                    node.p1 = 1f;
                }
                node.time = Vector3.Distance(mOrbitNodeList[i - 1].position, node.position) / node.p1;
            }
            if (node.time < 0f)
            {
                EngineLog.Error($"[CameraOrbitData.InitTime] negative leg time! i={i}, time={node.time}");
                node.time = 0f;
            }
        }
    }
}
