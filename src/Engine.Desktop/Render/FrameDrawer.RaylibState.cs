using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The frame sets its own matrices (a y-up pixel space among them) and state; raylib gets back what it had, so that
/// raylib drawing later in the same frame lands where raylib would put it.
/// </summary>
internal sealed unsafe partial class FrameDrawer
{
    Matrix4x4 raylibProjection, raylibModelview;

    void KeepRaylibState()
    {
        raylibProjection = Rlgl.GetMatrixProjection();
        raylibModelview = Rlgl.GetMatrixModelview();
        // Whatever drew before this frame may have set the vertex colour.
        colourKnown = false;
    }

    void GiveBackRaylibState(int screenWidth, int screenHeight)
    {
        Flush();
        LeaveMeshState();
        Rlgl.SetShader(resources.DefaultVariant.Id, resources.DefaultVariant.Locations);
        Rlgl.SetTexture(0);
        ApplyBlend(BlendMode.Alpha);
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(raylibProjection);
        Rlgl.SetMatrixModelView(raylibModelview);
        ResetBinding();
        colourKnown = false;
    }
}
