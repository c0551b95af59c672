namespace Engine;

/// <summary>
/// What draws a render world's requests: the window's GPU backend, or the headless recorder. Requests come in the
/// order the model makes them; temporary textures reused between them keep their meaning because each runs in turn.
/// </summary>
internal interface IRenderDevice
{
    bool SupportsImageEffects { get; }

    bool SupportsRenderTextureFormat(RenderTextureFormat format);

    /// <summary>Draws what the camera sees into the target (null: the screen) within the viewport in pixels, with every object's shader replaced when one is given.</summary>
    void DrawCamera(Camera camera, RenderTexture? target, Rect viewport, Shader? replacement);

    /// <summary>Draws the source over the destination rectangle in pixels (null destination: the screen) through one pass of the material, or copies it plainly without one.</summary>
    void Blit(Texture source, RenderTexture? destination, Rect destinationRect, Material? material, int pass);

    /// <summary>Bakes the characters the atlas's font was asked for and fills the atlas with their glyphs.</summary>
    void PrepareFont(FontAtlas atlas);
}
