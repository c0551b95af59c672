/// <summary>Something that changes how it draws with the quality level.</summary>
public interface IRenderLOD
{
    void OnQualityChanged(GameQuality.CustomQualityLevel level);
}
