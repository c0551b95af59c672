using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws one frame of a render world through raylib: the cameras in order, each clearing its rectangle and
/// drawing what its queue holds, then the screen-space lists. Matrices come from the render model, which has
/// already turned the left-handed world into the backend's camera space.
/// </summary>
internal sealed unsafe partial class FrameDrawer : IDisposable
{
    readonly NativeResources resources;
    readonly RenderWorld world;
    readonly DrawQueue queue = new();
    Matrix4x4 worldToClip;
    Vector3 cameraPosition, cameraForward;
    Vector2 viewportSize;
    bool cameraOrthographic;
    float time;

    public FrameDrawer(NativeResources resources, RenderWorld world)
    {
        this.resources = resources;
        this.world = world;
        SyncBlending();
    }

    /// <summary>Draws everything; call between BeginDrawing and EndDrawing. Raylib's own state is as it was afterwards.</summary>
    public void Draw(int screenWidth, int screenHeight, float gameTime)
    {
        time = gameTime;
        inFrame = true;
        frame++;
        KeepRaylibState();
        ResetBinding();
        Rlgl.DisableBackfaceCulling();
        ConvertVideoPictures();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();

        var cameras = world.Cameras;
        for (var i = 0; i < cameras.Count; i++)
            if (cameras[i].DrawsInFrame) cameras[i].Draw(this, null);

        var lists = world.ScreenLists;
        for (var i = 0; i < lists.Count; i++)
            if (lists[i] is { Enabled: true, Camera: null } overlay)
                DrawOverlay(overlay, screenWidth, screenHeight);
        ForgetListsNotDrawn();
        GiveBackRaylibState(screenWidth, screenHeight);
        inFrame = false;
    }

    /// <summary>Frees the pictures the lists kept; call while the window is still open.</summary>
    public void Dispose()
    {
        foreach (var state in listStates.Values) state.Dispose();
        listStates.Clear();
    }

    /// <summary>Draws a camera's view into the target (null: the screen) within the viewport, at any time of the frame.</summary>
    void IRenderDevice.DrawCamera(Camera camera, RenderTexture? target, Rect viewport, Shader? replacementShader)
    {
        BeginOutOfFrame();
        var (screenWidth, screenHeight) = (Screen.Width, Screen.Height);
        var (width, height) = (screenWidth, screenHeight);
        if (target != null)
        {
            Flush();
            BeginTarget(target);
            (width, height) = (target.Width, target.Height);
        }
        replacement = replacementShader;
        var r = viewport;
        var (x, y, w, h) = ((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        if (w > 0 && h > 0)
        {
            Rlgl.Viewport(x, y, w, h);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            Clear(camera);
            viewportSize = new Vector2(w, h);
            DrawRenderers(camera);
            for (var i = 0; i < world.ScreenLists.Count; i++)
                if (world.ScreenLists[i] is { Enabled: true } list && list.Camera == camera)
                    DrawScreenList(list, StateOf(list), width, height, r);
            Flush();
            Rlgl.DisableScissorTest();
        }
        replacement = null;
        if (target != null) Raylib.EndTextureMode();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        EndOutOfFrame();
    }

    static void Clear(Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                var c = camera.BackgroundColor.ToColor32();
                Rlgl.ClearColor(c.R, c.G, c.B, c.A);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                // The colour mask holds for clears too, so this clears depth alone.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    void DrawRenderers(Camera camera)
    {
        var view = camera.WorldToCameraMatrix;
        var projection = camera.ProjectionMatrix;
        SetMatrices(view, projection);
        worldToClip = view * projection;
        cameraPosition = camera.Transform.Position;
        cameraForward = camera.Transform.Forward;
        cameraOrthographic = camera.Orthographic;

        // A replacement shader draws the shadow casters.
        queue.Build(camera, world, castersOnly: replacement != null);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        bool writingDepth = true, testingDepth = true;
        var items = queue.Items;
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            // Transparent queues test depth but do not write it, so what lies behind them still shows.
            var transparent = item.Material.RenderQueue > RenderQueues.GeometryLast;
            if (transparent == writingDepth)
            {
                Flush();
                if (transparent) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
                writingDepth = !transparent;
            }
            // Meshes compare depth as each pass says; sprites, lines and text draw in batches by their first pass's.
            var testing = item.Renderer is MeshRenderer || (replacement ?? item.Material.Shader).Passes[0].ZTest != DepthTest.Always;
            if (testing != testingDepth)
            {
                Flush();
                if (testing) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
                testingDepth = testing;
            }
            switch (item.Renderer)
            {
                case MeshRenderer when DrawsInstanced(item, transparent): i = DrawInstancedRun(items, i); break;
                case MeshRenderer m: DrawMesh(m, item.Material, transparent); break;
                case SpriteRenderer s: DrawSprite(s, item.Material); break;
                case LineRenderer l: DrawLine(l, item.Material); break;
                case TextMesh t: DrawTextMesh(t, item.Material); break;
                case ParticleSystemRenderer p: DrawParticles(p, item.Material, camera.Transform.Right, camera.Transform.Up); break;
            }
        }
        if (replacement == null) DrawProjectors();
        LeaveMeshState();
        Flush();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Row-vector matrices from the model; raylib keeps the transposes.</summary>
    void SetMatrices(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Flush();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
    }
}
