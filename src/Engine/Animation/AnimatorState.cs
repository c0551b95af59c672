namespace Engine;

/// <summary>One state of an animator's controller: its name and the clip it plays.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
}
