namespace Engine.Desktop;

/// <summary>The window the application asks for.</summary>
public sealed record WindowSettings(int Width = 1280, int Height = 720, string Title = "vantor", bool Resizable = true);
