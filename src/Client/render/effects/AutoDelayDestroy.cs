using Engine;

/// <summary>Destroys its whole object after a delay; a later start replaces the pending one.</summary>
public sealed class AutoDelayDestroy : Component
{
    public void StartTimer(float delay)
    {
        CancelInvoke();
        Invoke(DestroyStep, delay);
    }

    void DestroyStep() => Destroy(SceneObject);
}
