using System.Numerics;
using Engine;
using Engine.UI;

namespace CvUIFrameWork;

/// <summary>
/// A full-screen black cover that fades out when the scene starts and fades in before another scene loads. Each step
/// moves the cover a fixed share of the rest of the way, on game time.
/// </summary>
public sealed class SceneFadeInOut : Component
{
    public float fadeSpeed = 1.5f;
    public bool sceneStarting = true;
    public bool sceneEnding;
    public string nextSceneName = "";
    public float alpha;
    public SceneObject? Panel;
    public Image? img;

    protected override void Start()
    {
        Init();
        SetColor(1f);
    }

    /// <summary>Makes the cover once: a black image filling this object.</summary>
    public void Init()
    {
        if (Panel) return;
        Panel = UICommon.CreateUIElementRoot("SceneFadeInOut", new Vector2(Screen.Width, Screen.Height));
        img = Panel.AddComponent<Image>();
        img.Color = new Color(0f, 0f, 0f, 1f);
        img.FillCenter = true;
        img.RaycastTarget = false;
        img.Enabled = true;
        var rect = (RectTransform)Panel.Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SetParent(Transform, false);
        rect.LocalScale = Vector3.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    public void SetColor(float v)
    {
        alpha = v;
        if (img) img!.Color = new Color(0f, 0f, 0f, v);
    }

    public void FadeToClear() => SetColor(MathX.Lerp(alpha, 0f, fadeSpeed * Time.DeltaTime));

    public void FadeToBlack() => SetColor(MathX.Lerp(alpha, 1f, fadeSpeed * Time.DeltaTime));

    protected override void Update()
    {
        if (sceneStarting) StartScene();
        if (sceneEnding) EndScene();
    }

    public void StartScene()
    {
        FadeToClear();
        if (MathF.Abs(alpha) >= 0.05f) return;
        SetColor(0f);
        sceneStarting = false;
        if (img) img!.Enabled = false;
    }

    public void EndScene()
    {
        FadeToBlack();
        if (MathF.Abs(alpha) < 0.95f) return;
        if (Camera.Main is { } main) main.Enabled = false;
        else EngineLog.Warning($"[SceneFadeInOut.EndScene] no main camera to switch off; loading {nextSceneName} anyway");
        if (img) img!.Enabled = false;
        sceneEnding = false;
        EngineRuntime.Current.Scenes.LoadScene(nextSceneName);
    }

    /// <summary>Covers the screen, then loads the scene; an empty name does nothing.</summary>
    public void LoadScene(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        Init();
        SetColor(0f);
        if (img) img!.Enabled = true;
        nextSceneName = name;
        sceneEnding = true;
        EndScene();
    }
}
