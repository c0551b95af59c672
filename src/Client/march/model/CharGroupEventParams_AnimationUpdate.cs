namespace MarchSystem;

/// <summary>The animation a state plays on entry ("idle", "run").</summary>
public sealed class CharGroupEventParams_AnimationUpdate : CharGroupEventParams
{
    public string animationName = "";
    public bool animationLoop = true;
}
