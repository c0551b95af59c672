namespace Engine.Desktop;

/// <summary>The native side of a font: one baked face per pixel size its text was drawn at.</summary>
internal sealed class NativeFont : IDisposable
{
    readonly Dictionary<int, BakedFace> faces = new();

    /// <summary>The face of the atlas's size, baked for what the font was asked for; null when it cannot be baked.</summary>
    public BakedFace? Face(FontAtlas atlas)
    {
        if (!faces.TryGetValue(atlas.Size, out var face)) faces[atlas.Size] = face = new BakedFace(atlas);
        face.Sync();
        return face.IsReady ? face : null;
    }

    public void Dispose()
    {
        foreach (var face in faces.Values) face.Dispose();
        faces.Clear();
    }
}
