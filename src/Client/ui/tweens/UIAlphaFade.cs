using Engine;
using Engine.UI;

/// <summary>
/// Fades the object's canvas group, and the materials of the meshes below it, from one alpha to another on real time
/// whenever the object is shown; it can have the UI camera clear to black meanwhile.
/// </summary>
public sealed class UIAlphaFade : Component
{
    const string ColorProperty = "_Color";

    public float _from;
    public float _to;
    public float _duration;
    public bool _playOnActive = true;
    public bool _hasEffect = true;
    public bool _changeCameraClearFalgs;
    public CanvasGroup? _canvasGroup;
    public List<Material>? _materialsList;
    public float _curValue;

    bool _start;
    float _timer;

    public bool IsFading => _start;

    protected override void Awake()
    {
        _canvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        if (_hasEffect)
        {
            _materialsList = new List<Material>();
            // Asked while this object wakes, when the objects below may not count as active yet: each must be active itself.
            foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                if (r.Enabled && ActiveUpToHere(r.SceneObject)) _materialsList.Add(r.Material);
        }
        StartCheck();
    }

    bool ActiveUpToHere(SceneObject o)
    {
        for (; o != SceneObject; o = o.Parent!)
            if (!o.ActiveSelf) return false;
        return true;
    }

    protected override void OnEnable() => StartCheck();

    protected override void OnDisable() => EndEffect();

    void StartCheck()
    {
        if (_start || !_playOnActive || MathX.Approximately(_from, _to) || _duration <= 0f) return;
        SetValue(_from);
        _timer = 0f;
        _start = true;
        StartEffect();
    }

    public void StartFade(float from, float to, float duration)
    {
        _timer = 0f;
        _from = from;
        _to = to;
        _duration = duration;
        SetValue(from);
        if (MathX.Approximately(from, to) || duration <= 0f) return;
        _start = true;
        StartEffect();
    }

    protected override void Update()
    {
        if (!_start) return;
        _timer += Time.UnscaledDeltaTime;
        float value;
        if (_timer >= _duration)
        {
            _start = false;
            EndEffect();
            value = _to;
        }
        else value = _from + _timer / _duration * (_to - _from);
        SetValue(value);
    }

    /// <summary>The canvas group's alpha, and the alpha of each material's colour.</summary>
    public void SetValue(float val)
    {
        if (_canvasGroup) _canvasGroup!.Alpha = val;
        if (_materialsList == null) return;
        foreach (var m in _materialsList)
            if (m) m.SetColor(ColorProperty, m.GetColor(ColorProperty) with { A = val });
    }

    void StartEffect()
    {
        if (UICamera() is not { } camera) return;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 1f);
    }

    void EndEffect()
    {
        if (UICamera() is { } camera) camera.ClearFlags = CameraClearFlags.Depth;
    }

    Camera? UICamera() => _changeCameraClearFalgs && Core.Instance.PanelMgr is { } panels && panels ? panels.GetUICamera() : null;
}
