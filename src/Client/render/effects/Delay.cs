using Engine;

/// <summary>Hides its object as it first starts and shows it again after the delay.</summary>
public sealed class Delay : Component
{
    public float delayTime = 1f;

    protected override void Start()
    {
        SceneObject.SetActive(false);
        Invoke(Show, delayTime);
    }

    void Show() => SceneObject.SetActive(true);
}
