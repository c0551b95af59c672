using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Tells <see cref="DeviceInfo"/> which graphics device the window's OpenGL context runs on: its renderer, vendor and
/// version strings and the kind of interface raylib chose.
/// </summary>
internal static unsafe class GraphicsContextInfo
{
    const uint GL_VENDOR = 0x1F00;
    const uint GL_RENDERER = 0x1F01;
    const uint GL_VERSION = 0x1F02;

    /// <summary>Call with the window's context current, that is on the main thread after the window opened.</summary>
    public static void Record()
    {
        var glGetString = GetString();
        string Read(uint name) => glGetString == null ? "" : Marshal.PtrToStringUTF8((IntPtr)glGetString(name)) ?? "";
        DeviceInfo.SetGraphicsDevice(Read(GL_RENDERER), Read(GL_VENDOR), Read(GL_VERSION), InterfaceType(Rlgl.GetVersion()));
    }

    static string InterfaceType(GlVersion version) => version switch
    {
        GlVersion.OpenGl33 or GlVersion.OpenGl43 => "OpenGLCore",
        GlVersion.OpenGlEs20 => "OpenGLES2",
        _ => "OpenGL2",
    };

    /// <summary>The OpenGL library's own string query; raylib keeps its loader to itself.</summary>
    static delegate* unmanaged<uint, byte*> GetString()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var f)) return null;
        return (delegate* unmanaged<uint, byte*>)f;
    }
}
