namespace Engine;

/// <summary>The size of the screen the cameras draw to, in pixels; the window host keeps it current.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
}
