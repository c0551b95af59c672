namespace Engine;

/// <summary>A light on its object and its colour. Switching the component off puts it out.</summary>
public sealed class Light : Component
{
    [SerializeField] Color color = Color.White;

    public Color Color { get => color; set => color = value; }
}
