/*
 * Turns newly uploaded video frames from separate luma, blue and red planes into RGB on the GPU,
 * one full-target square per video. Draw runs it once a frame, before it sets the screen's
 * viewport and clears. Each video passes through upload, target switch, program and uniform
 * set-up, and one draw, after which blending and the default program are put back for the next
 * user of the batch.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

internal sealed unsafe partial class FrameDrawer
{
    /// <summary>
    /// Makes colour of each video picture that came since the last frame, drawing its planes into its colour picture.
    /// Done before anything else draws: drawing into another target in the middle of a list would lose the list's own.
    /// </summary>
    void ConvertVideoPictures()
    {
        var videos = world.VideoTextures;
        for (var i = 0; i < videos.Count; i++)
        {
            var video = videos[i];
            var native = resources.Video(video);
            // With no new picture to upload, the target keeps its last converted contents and no
            // GL state is touched.
            if (!native.Upload(video)) continue;
            var program = resources.VideoProgram;
            Flush();
            LeaveMeshState();
            Raylib.BeginTextureMode(native.Picture);
            Rlgl.Viewport(0, 0, video.Width, video.Height);
            SetMatrices(Matrix4x4.Identity, UnitSquareToClip);
            Rlgl.DisableDepthTest();
            ApplyBlend(BlendMode.Opaque);
            // SetShader picks the program the batch draws with; EnableShader binds it now, because
            // the uniform calls below write to the bound program.
            Rlgl.SetShader(program.Id, program.Locations);
            Rlgl.EnableShader(program.Id);
            var (red, green, blue) = VideoTexture.ToRgb(video.ColorSpace, video.FullRange);
            // Half a luma pixel when chroma is halved across: at shift 1 and width 640, (2 - 1) *
            // 0.5 / 640 = 0.00078; at shift 0 it is zero.
            var shift = new Vector2(((1 << video.Format.ChromaShiftX) - 1) * 0.5f / video.Width, 0);
            var scale = NativeVideoTexture.SampleScale(video.Format);
            Rlgl.SetUniform(program.Location("colourShift"), &shift, (int)ShaderUniformDataType.Vec2, 1);
            Rlgl.SetUniform(program.Location("sampleScale"), &scale, (int)ShaderUniformDataType.Float, 1);
            Rlgl.SetUniform(program.Location("toRed"), &red, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.SetUniform(program.Location("toGreen"), &green, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.SetUniform(program.Location("toBlue"), &blue, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.SetUniformSampler(program.Location("planeBlue"), native.BlueId);
            Rlgl.SetUniformSampler(program.Location("planeRed"), native.RedId);
            ResetBinding();
            DrawUnitSquare(native.LumaId);
            ApplyBlend(BlendMode.Alpha);
            Rlgl.SetShader(resources.DefaultVariant.Id, resources.DefaultVariant.Locations);
            Raylib.EndTextureMode();
            native.ApplySampling(video);
        }
    }
}
