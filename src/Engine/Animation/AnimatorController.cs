namespace Engine;

/// <summary>The states an animator can play, by name; it is kept with the animator in its template.</summary>
[Serializable]
public sealed class AnimatorController
{
    public string name = "";
    public List<AnimatorState> states = new();

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in states)
            if (s.name == stateName) return s;
        return null;
    }
}
