namespace Engine.UI;

/// <summary>Fades everything below it and decides whether it catches the pointer and whether its controls respond.</summary>
public sealed class CanvasGroup : Component
{
    [SerializeField] float alpha = 1f;
    [SerializeField] bool interactable = true;
    [SerializeField] bool blocksRaycasts = true;

    public float Alpha
    {
        get => alpha;
        set
        {
            var v = MathX.Clamp01(value);
            if (v == alpha) return;
            alpha = v;
            Changed();
        }
    }

    public bool Interactable { get => interactable; set { interactable = value; Changed(); } }

    /// <summary>When false, graphics below let the pointer through to what lies under them.</summary>
    public bool BlocksRaycasts { get => blocksRaycasts; set { blocksRaycasts = value; Changed(); } }

    void Changed() => (Transform as RectTransform)?.Canvas?.MarkListDirty();

    protected override void OnEnable() => Changed();
    protected override void OnDisable() => Changed();

    /// <summary>Whether the groups above an object let its controls respond.</summary>
    public static bool AllowsInteraction(SceneObject o)
    {
        for (var t = (Transform?)o.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup { Enabled: true, interactable: false }) return false;
        }
        return true;
    }
}
