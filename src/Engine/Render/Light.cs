namespace Engine;

/// <summary>A light on its object: a colour and an intensity. Switching the component off puts it out.</summary>
public sealed class Light : Component
{
    [SerializeField] Color color = Color.White;
    [SerializeField] float intensity = 1f;

    public Color Color { get => color; set => color = value; }

    public float Intensity { get => intensity; set => intensity = Math.Max(0f, value); }
}
