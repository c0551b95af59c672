using System.Globalization;
using Engine;

/// <summary>
/// Development overlay: one line with the frame rate, measured over half-second periods of real time,
/// and the memory the engine has allocated, drawn over everything at the bottom left of the screen on a strip as wide
/// as the line: below the showcase's page buttons, where no page draws.
/// </summary>
public sealed class StatsGUI : Component
{
    const int FontSize = 20;
    const float Margin = 4, StripHeight = 28, TextIndent = 4;
    // Light grey behind black text, so the line reads over any scene.
    static readonly Color Backing = Color.FromBytes(235, 235, 235);

    ScreenDrawList? mDrawList;
    public float FPSMeasurePeriod = 0.5f;
    int m_FpsAccumulator;
    float m_FpsNextPeriod;
    int m_CurrentFps;
    int m_TranglesCount;

    /// <summary>The last measured frame rate.</summary>
    internal int CurrentFps => m_CurrentFps;

    internal int TranglesCount => m_TranglesCount;

    /// <summary>Where the strip was drawn last, in screen pixels (y up).</summary>
    internal Rect Area { get; private set; }

    /// <summary>The label as it is drawn.</summary>
    internal string Label =>
        string.Format(CultureInfo.InvariantCulture, "FPS: {0}  TotalAlloc:{1}", m_CurrentFps, FormatSize(GC.GetTotalMemory(false)));

    protected override void Start()
    {
        mDrawList = new ScreenDrawList(int.MaxValue);
        m_FpsNextPeriod = Time.RealTimeSinceStartup + FPSMeasurePeriod;
    }

    protected override void OnEnable()
    {
        if (mDrawList != null) mDrawList.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (mDrawList != null) mDrawList.Enabled = false;
    }

    protected override void Update()
    {
        m_FpsAccumulator++;
        if (Time.RealTimeSinceStartup < m_FpsNextPeriod) return;
        m_CurrentFps = (int)MathF.Round(m_FpsAccumulator / FPSMeasurePeriod);
        m_FpsAccumulator = 0;
        m_FpsNextPeriod += FPSMeasurePeriod;
    }

    protected override void LateUpdate()
    {
        if (mDrawList == null) return;
        mDrawList.Clear();
        var label = Label;
        Area = AreaFor(label);
        mDrawList.AddQuad(Area, Backing);
        var textArea = new Rect(Area.X + TextIndent, Area.Y, Area.Width - TextIndent, Area.Height);
        mDrawList.AddText(label, null, FontSize, textArea, Color.Black, TextAnchor.MiddleLeft);
    }

    /// <summary>The strip of a line, in screen pixels (y up, as draw lists count): at the bottom left, as wide as the line.</summary>
    internal static Rect AreaFor(string line) => new(Margin, Margin, LineWidth(line) + 2 * TextIndent, StripHeight);

    /// <summary>How wide the line draws in the default font: its characters' advances at the font's own size, scaled.</summary>
    static float LineWidth(string line)
    {
        var font = Font.Default;
        font.RequestCharactersInTexture(line);
        var width = 0f;
        foreach (var c in line)
            if (font.GetCharacterInfo(c, out var info)) width += info.Advance;
        return width * FontSize / font.FontSize;
    }

    protected override void OnDestroy() => mDrawList?.Dispose();

    /// <summary>Bytes in powers of ten: up to 1000 as they are, then "K" up to a million, then "M", with two decimals.</summary>
    public static string FormatSize(long size)
    {
        var c = CultureInfo.InvariantCulture;
        if (size <= 1000) return size.ToString(c);
        if (size <= 1000000) return string.Format(c, "{0:F2}K", size / 1000f);
        return string.Format(c, "{0:F2}M", size / 1000000f);
    }

    /// <summary>Counts the triangles of every readable mesh in the loaded scenes.</summary>
    public void UpdateTranglesStats()
    {
        var count = 0;
        var scenes = EngineRuntime.Current.Scenes;
        foreach (var scene in scenes.LoadedScenes.Append(scenes.KeptScene))
            foreach (var root in scene.RootObjects)
                foreach (var filter in root.GetComponentsInChildren<MeshFilter>(true))
                    if (filter.Mesh is { } mesh) count += mesh.Triangles.Length / 3;
        m_TranglesCount = count;
    }
}
