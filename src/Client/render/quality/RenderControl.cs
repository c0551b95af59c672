/// <summary>A registry of quality listeners; level changes themselves reach listeners through <see cref="GameQuality.qualityChanged"/>.</summary>
public sealed class RenderControl : Singletion<RenderControl>
{
    public readonly List<IRenderLOD> mLodList = new();

    /// <summary>Appends; the same listener may be registered more than once.</summary>
    public void Register(IRenderLOD lod) => mLodList.Add(lod);

    /// <summary>Removes the first registration of the listener.</summary>
    public void UnRegister(IRenderLOD lod) => mLodList.Remove(lod);
}
