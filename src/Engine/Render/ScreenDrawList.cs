using System.Numerics;

namespace Engine;

/// <summary>
/// Screen-space drawing the UI fills each frame: quads, free triangles (for modified graphics) and texts, in the order
/// added, each optionally clipped to a rectangle. Positions are pixels of the target with y up. A list tied to a camera
/// draws at the end of that camera's pass; the others draw over everything, by sort order.
/// Consecutive geometry with the same texture, material and clip joins one batch. Buffers are kept between frames.
/// </summary>
public sealed class ScreenDrawList : IDisposable
{
    static readonly Vector4 WholeTexture = new(0, 0, 1, 1);

    UIVertex[] vertices = new UIVertex[256];
    int[] indices = new int[384];
    ScreenDrawCommand[] commands = new ScreenDrawCommand[32];
    Rect[] clips = new Rect[8];
    int vertexCount, indexCount, commandCount, clipDepth;
    readonly RenderWorld world;
    bool disposed;

    public ScreenDrawList(int sortOrder = 0, Camera? camera = null)
    {
        SortOrder = sortOrder;
        Camera = camera;
        world = RenderWorld.Current;
        world.Add(this);
    }

    /// <summary>Lists draw in ascending sort order.</summary>
    public int SortOrder { get; set; }

    /// <summary>The camera whose pass this list ends, or null to draw over everything.</summary>
    public Camera? Camera { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>
    /// The pixel rectangle the positions were worked out for: a camera's list drawn into a picture of another size
    /// is stretched from it onto the camera's rectangle there. Null takes the positions as the target's pixels.
    /// </summary>
    public Rect? LaidOutFor { get; set; }

    public int CommandCount => commandCount;

    /// <summary>Moves with every change of what the list holds, so a backend can keep its picture while it stands still.</summary>
    internal int Version { get; private set; }

    internal ReadOnlySpan<ScreenDrawCommand> Commands => commands.AsSpan(0, commandCount);
    internal ReadOnlySpan<UIVertex> Vertices => vertices.AsSpan(0, vertexCount);
    internal ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    /// <summary>Empties the list (the UI refills it every frame).</summary>
    public void Clear()
    {
        Array.Clear(commands, 0, commandCount);
        vertexCount = indexCount = commandCount = clipDepth = 0;
        Version++;
    }

    /// <summary>
    /// Vertices already in the list to be written again where they stand (a UI element that only moved): the
    /// triangles, batches and clips they belong to stay as they are.
    /// </summary>
    internal Span<UIVertex> Rewrite(int start, int count)
    {
        Version++;
        return vertices.AsSpan(0, vertexCount).Slice(start, count);
    }

    /// <summary>Everything added until the matching PopClip is cut to this rectangle (inside any outer clip).</summary>
    public void PushClip(Rect rect)
    {
        if (clipDepth > 0)
        {
            var outer = clips[clipDepth - 1];
            rect = Rect.MinMax(MathF.Max(rect.XMin, outer.XMin), MathF.Max(rect.YMin, outer.YMin),
                MathF.Min(rect.XMax, outer.XMax), MathF.Min(rect.YMax, outer.YMax));
            if (rect.Width < 0 || rect.Height < 0) rect = new Rect(rect.X, rect.Y, 0, 0);
        }
        if (clipDepth == clips.Length) Array.Resize(ref clips, clipDepth * 2);
        clips[clipDepth++] = rect;
    }

    public void PopClip()
    {
        if (clipDepth == 0)
        {
            EngineLog.Error("[ScreenDrawList.PopClip] no clip to pop");
            return;
        }
        clipDepth--;
    }

    Rect? CurrentClip => clipDepth > 0 ? clips[clipDepth - 1] : null;

    public void AddQuad(Rect rect, Color color, Texture? texture = null, Material? material = null) =>
        AddQuad(rect, WholeTexture, color, texture, material);

    /// <summary>A rectangle showing the texture's (uMin, vMin, uMax, vMax) part, tinted.</summary>
    public void AddQuad(Rect rect, Vector4 uv, Color color, Texture? texture = null, Material? material = null)
    {
        var c = color.ToColor32();
        Span<UIVertex> quad =
        [
            new(new Vector2(rect.XMin, rect.YMin), c, new Vector2(uv.X, uv.Y)),
            new(new Vector2(rect.XMin, rect.YMax), c, new Vector2(uv.X, uv.W)),
            new(new Vector2(rect.XMax, rect.YMax), c, new Vector2(uv.Z, uv.W)),
            new(new Vector2(rect.XMax, rect.YMin), c, new Vector2(uv.Z, uv.Y)),
        ];
        AddTriangles(quad, [0, 1, 2, 0, 2, 3], texture, material);
    }

    /// <summary>Free geometry; indices count from the first vertex given. Bad indices drop the whole call with an error line.</summary>
    public void AddTriangles(ReadOnlySpan<UIVertex> newVertices, ReadOnlySpan<int> newIndices, Texture? texture = null, Material? material = null)
    {
        if (newIndices.Length % 3 != 0)
        {
            EngineLog.Error($"[ScreenDrawList.AddTriangles] {newIndices.Length} indices is not a whole number of triangles");
            return;
        }
        foreach (var i in newIndices)
            if ((uint)i >= (uint)newVertices.Length)
            {
                EngineLog.Error($"[ScreenDrawList.AddTriangles] index {i} is outside the {newVertices.Length} vertices");
                return;
            }
        if (newIndices.Length == 0) return;
        Grow(ref vertices, vertexCount + newVertices.Length);
        Grow(ref indices, indexCount + newIndices.Length);
        newVertices.CopyTo(vertices.AsSpan(vertexCount));
        for (var i = 0; i < newIndices.Length; i++) indices[indexCount + i] = vertexCount + newIndices[i];
        vertexCount += newVertices.Length;
        Version++;

        var clip = CurrentClip;
        if (commandCount > 0 && commands[commandCount - 1] is { IsText: false, Renderer: null } last
            && ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Material, material) && last.Clip == clip)
        {
            commands[commandCount - 1].IndexCount += newIndices.Length;
        }
        else
        {
            AddCommand(new ScreenDrawCommand
            {
                IndexStart = indexCount, IndexCount = newIndices.Length, Texture = texture, Material = material, Clip = clip,
            });
        }
        indexCount += newIndices.Length;
    }

    /// <summary>A text placed at the anchor point of the rectangle; lines break only at '\n'.</summary>
    public void AddText(string? text, Font? font, float fontSize, Rect rect, Color color, TextAnchor anchor = TextAnchor.UpperLeft)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0)) return;
        AddCommand(new ScreenDrawCommand
        {
            IsText = true, Text = text, Font = font, FontSize = fontSize, Rect = rect, Color = color, Anchor = anchor, Clip = CurrentClip,
        });
    }

    /// <summary>A renderer drawn at this point of the list, within the current clip, with its own material.</summary>
    public void AddRenderer(Renderer renderer) =>
        AddCommand(new ScreenDrawCommand { Renderer = renderer, Clip = CurrentClip });

    void AddCommand(in ScreenDrawCommand command)
    {
        if (commandCount == commands.Length) Array.Resize(ref commands, commandCount * 2);
        commands[commandCount++] = command;
        Version++;
    }

    static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    /// <summary>Stops drawing the list.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Remove(this);
    }
}
