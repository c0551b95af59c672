namespace Engine.UI;

/// <summary>Clips everything below it, for drawing and for the pointer, to its rectangle on the screen; masks of other kinds build on it.</summary>
public class RectMask : Component
{
    public RectTransform RectTransform => RectTransform.Ensure(SceneObject);

    protected override void Awake() => RectTransform.Ensure(SceneObject);
    protected override void OnEnable() => RectTransform.Canvas?.MarkListDirty();
    protected override void OnDisable() => RectTransform.Canvas?.MarkListDirty();
}
