/*
 * Gives template tests a component whose fields the loader fills by name from JSON; lists, slot
 * and strings start out usable, so a template may leave fields out.
 */
using System.Numerics;

namespace Engine.Tests.Content;

public enum Rank { Low, High }

[Serializable]
public sealed class Slot
{
    public string name = "";
    public int size;
}

/// <summary>A component with one field of every kind a template can store.</summary>
public sealed class Holder : Component
{
    public TextAsset? text;
    public SceneObject? template;
    public int count;
    public float speed;
    public string? label;
    public bool flag;
    public Rank rank;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public int[] ids = [];
    public List<string> tags = new();
    public Slot slot = new();
    public AnimationCurve? curve;
    /// <summary>
    /// Private, so only its attribute lets a template fill it; Hidden lets tests read the result.
    /// </summary>
    [SerializeField] int hidden = 0;

    public int Hidden => hidden;
}
