/// <summary>The kind of a facade request, and the kind of object its name is loaded as.</summary>
public enum eResLoadRequetType
{
    _UI = 0,
    _Text = 1,
    _GameObject = 2,
    _Material = 3,
    _Sprite = 4,
    _Texture = 5,
    /// <summary>Not loadable.</summary>
    _Atlas = 6,
    /// <summary>Only through CommonLoad.</summary>
    _AnimClip = 7,
    /// <summary>Only through CommonLoad.</summary>
    _AudioClip = 8,
    _Scene = 9,
    /// <summary>Loaded as the request's own real type.</summary>
    _Common = 10,
    /// <summary>A scene held just before activation.</summary>
    _PreloadScene = 11,
}
