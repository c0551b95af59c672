using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Large overlay lists are drawn into a picture of the screen's size and the picture onto the screen. A frame in which
/// the list and everything it draws with stand still shows the picture as one quad; otherwise only the rectangle that
/// changed is drawn again into it. The picture holds colour premultiplied by coverage, so laid over the scene it gives
/// what drawing the list straight would have.
/// </summary>
internal sealed unsafe partial class FrameDrawer
{
    // Below these a list costs less to draw than its picture costs to show.
    const int PictureFromCommands = 24, PictureFromVertices = 1024;
    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    readonly Dictionary<ScreenDrawList, ScreenListState> listStates = new(ReferenceEqualityComparer.Instance);
    readonly List<ScreenDrawList> listsGone = new();
    int frame;

    ScreenListState StateOf(ScreenDrawList list)
    {
        if (!listStates.TryGetValue(list, out var state)) listStates[list] = state = new ScreenListState();
        state.SeenFrame = frame;
        return state;
    }

    /// <summary>Lists not drawn this frame give back what they kept.</summary>
    void ForgetListsNotDrawn()
    {
        foreach (var (list, state) in listStates)
            if (state.SeenFrame != frame) listsGone.Add(list);
        foreach (var list in listsGone)
        {
            listStates[list].Dispose();
            listStates.Remove(list);
        }
        listsGone.Clear();
    }

    void DrawOverlay(ScreenDrawList list, int width, int height)
    {
        var state = StateOf(list);
        if (!WorthAPicture(list))
        {
            state.DropPicture();
            DrawScreenList(list, state, width, height, null);
            return;
        }
        if (ChangedRegion(list, state, width, height) is { } region) Repaint(list, state, region, width, height);
        ShowPicture(state, width, height);
    }

    /// <summary>
    /// A large list that only mixes by alpha and holds no renderer: a picture holds what alpha blending leaves, while
    /// adding, multiplying or replacing needs what lies below, which the picture cannot know; a renderer in the list
    /// (particles) moves every frame wherever it likes.
    /// </summary>
    static bool WorthAPicture(ScreenDrawList list)
    {
        if (list.CommandCount < PictureFromCommands && list.Vertices.Length < PictureFromVertices) return false;
        foreach (ref readonly var cmd in list.Commands)
            if (cmd.Renderer != null || (cmd.Material ?? Material.DefaultSprite).Shader.Passes[0].Blend != BlendMode.Alpha) return false;
        return true;
    }

    /// <summary>The pixels of the picture to draw again, or null when it shows the list as it is.</summary>
    Rect? ChangedRegion(ScreenDrawList list, ScreenListState state, int width, int height)
    {
        var commands = list.Commands;
        // Texts are laid out first, so characters new this frame are baked before anything draws from the atlas.
        for (var i = 0; i < commands.Length; i++)
            if (commands[i].IsText) GlyphsOf(state, i, commands[i]);
        var whole = new Rect(0, 0, width, height);
        var rebuilt = state.DrawnVersion != list.Version;
        if (!state.HasPicture(width, height) || (rebuilt && commands.Length != state.CommandCount))
        {
            if (!state.HasPicture(width, height)) state.MakePicture(width, height);
            Remember(list, state);
            return whole;
        }
        var dirty = new Region();
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            var stamp = StampOf(cmd, out var always);
            var changed = always || stamp != state.Stamps[i];
            state.Stamps[i] = stamp;
            if (rebuilt)
            {
                ref readonly var old = ref state.Commands[i];
                if (!SameCommand(old, cmd)) changed = true;
                else if (!changed && !cmd.IsText) AddChangedTriangles(state, old, list, cmd, ref dirty);
            }
            if (!changed) continue;
            dirty.Add(state.Bounds[i]);
            if (rebuilt) dirty.Add(CoveredBy(list, state, i));
        }
        if (rebuilt) Remember(list, state);
        return dirty.Pixels(whole);
    }

    /// <summary>Keeps a copy of the list as the picture will show it, with each command's stamp and rectangle.</summary>
    void Remember(ScreenDrawList list, ScreenListState state)
    {
        var commands = list.Commands;
        var n = commands.Length;
        Fit(ref state.Commands, n);
        Fit(ref state.Bounds, n);
        Fit(ref state.Stamps, n);
        Fit(ref state.Vertices, list.Vertices.Length);
        Fit(ref state.Indices, list.Indices.Length);
        list.Vertices.CopyTo(state.Vertices);
        list.Indices.CopyTo(state.Indices);
        commands.CopyTo(state.Commands);
        // What the copy no longer holds must not keep textures and texts alive.
        Array.Clear(state.Commands, n, state.Commands.Length - n);
        var covered = new Region();
        for (var i = 0; i < n; i++)
        {
            state.Bounds[i] = CoveredBy(list, state, i);
            state.Stamps[i] = StampOf(commands[i], out _);
            covered.Add(state.Bounds[i]);
        }
        state.Covered = covered.Pixels(new Rect(0, 0, state.Picture.Texture.Width, state.Picture.Texture.Height));
        state.CommandCount = n;
        state.DrawnVersion = list.Version;
    }

    static void Fit<T>(ref T[] array, int needed)
    {
        if (array.Length < needed) array = new T[Math.Max(needed, array.Length * 2)];
    }

    /// <summary>The rectangle a command of the list paints: its glyphs or its triangles, inside its clip.</summary>
    Rect CoveredBy(ScreenDrawList list, ScreenListState state, int index)
    {
        ref readonly var cmd = ref list.Commands[index];
        Rect covered;
        if (cmd.IsText) covered = state.Glyphs(index).Bounds;
        else
        {
            var region = new Region();
            var vertices = list.Vertices;
            var indices = list.Indices;
            for (var i = cmd.IndexStart; i < cmd.IndexStart + cmd.IndexCount; i++) region.Add(vertices[indices[i]].Position);
            covered = region.Bounds;
        }
        return InClip(covered, cmd.Clip);
    }

    static Rect InClip(Rect r, Rect? clip) => clip is { } c ? Intersect(r, c)!.Value : r;

    /// <summary>Same texture, material, font, text, placement, colour and clip; the triangles are compared apart.</summary>
    static bool SameCommand(in ScreenDrawCommand a, in ScreenDrawCommand b) =>
        a.IsText == b.IsText && ReferenceEquals(a.Texture, b.Texture) && ReferenceEquals(a.Material, b.Material)
        && ReferenceEquals(a.Font, b.Font) && a.FontSize == b.FontSize && a.Rect == b.Rect && a.Anchor == b.Anchor && a.Color == b.Color
        && a.Clip == b.Clip && string.Equals(a.Text, b.Text, StringComparison.Ordinal);

    /// <summary>
    /// What changed among a command's triangles adds where it was and where it is now. With as many triangles as
    /// before, each is compared with its old self; otherwise (a text grew or shrank) the triangles alike from the
    /// front and from the back stand, and those between changed.
    /// </summary>
    static void AddChangedTriangles(ScreenListState state, in ScreenDrawCommand old, ScreenDrawList list, in ScreenDrawCommand now, ref Region dirty)
    {
        ReadOnlySpan<UIVertex> oldVertices = state.Vertices, vertices = list.Vertices;
        ReadOnlySpan<int> oldIndices = state.Indices.AsSpan(old.IndexStart, old.IndexCount), indices = list.Indices.Slice(now.IndexStart, now.IndexCount);
        int oldCount = oldIndices.Length / 3, count = indices.Length / 3;
        if (oldCount == count)
        {
            for (var t = 0; t < count; t++)
                if (!SameTriangle(oldVertices, oldIndices, t, vertices, indices, t))
                {
                    dirty.Add(InClip(TriangleBounds(oldVertices, oldIndices, t), old.Clip));
                    dirty.Add(InClip(TriangleBounds(vertices, indices, t), now.Clip));
                }
            return;
        }
        var common = Math.Min(oldCount, count);
        var front = 0;
        while (front < common && SameTriangle(oldVertices, oldIndices, front, vertices, indices, front)) front++;
        var back = 0;
        while (back < common - front && SameTriangle(oldVertices, oldIndices, oldCount - 1 - back, vertices, indices, count - 1 - back)) back++;
        for (var t = front; t < oldCount - back; t++) dirty.Add(InClip(TriangleBounds(oldVertices, oldIndices, t), old.Clip));
        for (var t = front; t < count - back; t++) dirty.Add(InClip(TriangleBounds(vertices, indices, t), now.Clip));
    }

    static bool SameTriangle(ReadOnlySpan<UIVertex> av, ReadOnlySpan<int> ai, int a, ReadOnlySpan<UIVertex> bv, ReadOnlySpan<int> bi, int b) =>
        Same(av[ai[3 * a]], bv[bi[3 * b]]) && Same(av[ai[3 * a + 1]], bv[bi[3 * b + 1]]) && Same(av[ai[3 * a + 2]], bv[bi[3 * b + 2]]);

    static Rect TriangleBounds(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, int t)
    {
        var region = new Region();
        for (var j = 0; j < 3; j++) region.Add(vertices[indices[3 * t + j]].Position);
        return region.Bounds;
    }

    static bool Same(in UIVertex a, in UIVertex b) => a.Position == b.Position && a.UV == b.UV && Bits(a.Color) == Bits(b.Color);

    static int Bits(Color32 c) => c.R | c.G << 8 | c.B << 16 | c.A << 24;

    /// <summary>
    /// The versions a command draws with. A render texture can change with every frame, and a program that reads the
    /// time or the light moves with them: each makes the command "always" changed.
    /// </summary>
    DrawStamp StampOf(in ScreenDrawCommand cmd, out bool always)
    {
        var material = cmd.Material ?? Material.DefaultSprite;
        var shader = material.Shader;
        var texture = shader.UsesTexture ? cmd.Texture ?? material.MainTexture : null;
        always = texture is RenderTexture;
        // A font atlas is filled anew when its font bakes more characters; its own number counts those fills.
        var textureVersion = texture is FontAtlas.AtlasTexture atlas ? atlas.Atlas.Version : texture?.Version ?? 0;
        var textures = 0;
        if (!shader.IsBuiltin)
        {
            var variant = resources.Variant(shader, 0, material);
            always |= variant.TimeLocation >= 0 || variant.LightDirLocation >= 0 || variant.LightColorLocation >= 0;
            var properties = material.Properties;
            for (var i = 0; i < properties.Count; i++)
            {
                if (properties[i] is not { Kind: MaterialPropertyKind.Texture, Texture: { } t }) continue;
                always |= t is RenderTexture;
                textures += t.Version;
            }
        }
        return new DrawStamp(material.Version, Shader.RegistryVersion, shader.Version, textureVersion, textures, cmd.Font?.Version ?? 0);
    }

    /// <summary>Clears the region of the picture and draws into it what reaches there.</summary>
    void Repaint(ScreenDrawList list, ScreenListState state, Rect region, int width, int height)
    {
        Flush();
        Raylib.BeginTextureMode(state.Picture);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)region.X, (int)region.Y, (int)region.Width, (int)region.Height);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        // Colour blends as it would on the screen; alpha adds up the coverage the scene will show through. Every
        // material of the list mixes by alpha, so none switches away from this while the list draws.
        ApplyBlend(BlendMode.Alpha);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        DrawScreenList(list, state, width, height, region);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>The part of the picture the list paints, over what is on the screen, texel for pixel.</summary>
    void ShowPicture(ScreenListState state, int width, int height)
    {
        if (state.Covered is not { } r) return;
        Flush();
        Rlgl.Viewport(0, 0, width, height);
        SetMatrices(Matrix4x4.Identity, PixelProjection(new Rect(0, 0, width, height)));
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        UseMaterial(Material.DefaultSprite);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        var white = new Color32(255, 255, 255, 255);
        float u0 = r.XMin / width, u1 = r.XMax / width, v0 = r.YMin / height, v1 = r.YMax / height;
        BeginPrimitives(state.Picture.Texture.Id, DrawMode.Quads);
        Vertex(new Vector3(r.XMin, r.YMin, 0), new Vector2(u0, v0), white);
        Vertex(new Vector3(r.XMin, r.YMax, 0), new Vector2(u0, v1), white);
        Vertex(new Vector3(r.XMax, r.YMax, 0), new Vector2(u1, v1), white);
        Vertex(new Vector3(r.XMax, r.YMin, 0), new Vector2(u1, v0), white);
        EndPrimitives();
        Flush();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    /// <summary>A growing rectangle: points and rectangles join it; empty until the first.</summary>
    struct Region
    {
        float xMin, yMin, xMax, yMax;
        bool any;

        public void Add(Vector2 p) => Add(p.X, p.Y, p.X, p.Y);

        public void Add(Rect r)
        {
            if (r.Width > 0 && r.Height > 0) Add(r.XMin, r.YMin, r.XMax, r.YMax);
        }

        void Add(float x0, float y0, float x1, float y1)
        {
            if (!any) (xMin, yMin, xMax, yMax, any) = (x0, y0, x1, y1, true);
            else (xMin, yMin, xMax, yMax) = (MathF.Min(xMin, x0), MathF.Min(yMin, y0), MathF.Max(xMax, x1), MathF.Max(yMax, y1));
        }

        public readonly Rect Bounds => any ? Rect.MinMax(xMin, yMin, xMax, yMax) : default;

        /// <summary>Whole pixels around it with a pixel to spare, inside the picture; null when nothing in it shows.</summary>
        public readonly Rect? Pixels(Rect picture)
        {
            if (!any) return null;
            float x0 = MathF.Max(picture.XMin, MathF.Floor(xMin) - 1), y0 = MathF.Max(picture.YMin, MathF.Floor(yMin) - 1);
            float x1 = MathF.Min(picture.XMax, MathF.Ceiling(xMax) + 1), y1 = MathF.Min(picture.YMax, MathF.Ceiling(yMax) + 1);
            return x1 > x0 && y1 > y0 ? Rect.MinMax(x0, y0, x1, y1) : null;
        }
    }
}
