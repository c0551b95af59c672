using Engine;

/// <summary>
/// A frame-rate probe on a camera's object: asked to watch, it waits its delay (in game time, while disabled), then
/// counts the frames its camera draws until the watch time has passed on the unscaled clock, and reports the rate.
/// </summary>
public sealed class FPSWatch : Component
{
    public delegate void OnFPSWatchOver(int fps);

    OnFPSWatchOver? m_Callback;
    int m_FpsAccumulator;
    float m_TimeAccumulator;
    float m_WatchTime;
    Camera? m_MainCamera;

    protected override void Awake()
    {
        Enabled = false;
        m_MainCamera = GetComponent<Camera>();
    }

    /// <summary>Starts a fresh watch after the delay; a pending one is dropped.</summary>
    public void StartWatch(float delayTime, float watchTime, OnFPSWatchOver callback)
    {
        m_WatchTime = watchTime;
        m_Callback = callback;
        m_FpsAccumulator = 0;
        m_TimeAccumulator = 0f;
        Enabled = false;
        CancelInvoke(DelayStart);
        Invoke(DelayStart, delayTime);
    }

    void DelayStart() => Enabled = true;

    protected override void Update()
    {
        if (m_MainCamera == null || !m_MainCamera.Enabled) return;
        m_FpsAccumulator++;
        m_TimeAccumulator += Time.UnscaledDeltaTime;
        if (m_TimeAccumulator < m_WatchTime) return;
        Enabled = false;
        m_Callback?.Invoke((int)Math.Floor(m_FpsAccumulator / m_TimeAccumulator + 0.5f));
    }
}
