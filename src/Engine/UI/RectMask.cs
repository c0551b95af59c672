namespace Engine.UI;

/// <summary>Clips everything below it, for drawing and for the pointer, to its rectangle on the screen.</summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => RectTransform.Ensure(SceneObject);

    protected override void Awake() => RectTransform.Ensure(SceneObject);
    protected override void OnEnable() => RectTransform.Canvas?.MarkListDirty();
    protected override void OnDisable() => RectTransform.Canvas?.MarkListDirty();
}
