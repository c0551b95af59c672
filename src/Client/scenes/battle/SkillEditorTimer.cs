using Engine;

/// <summary>Hides its object when it first starts and shows it again after its delay.</summary>
public sealed class SkillEditorTimer : Component
{
    /// <summary>Seconds of game time before the object shows.</summary>
    public float timer;

    protected override void Start()
    {
        SetObjectInActive();
        Invoke(nameof(SetObjectActive), timer);
    }

    public void SetObjectActive() => SceneObject.SetActive(true);

    public void SetObjectInActive() => SceneObject.SetActive(false);
}
