using System.Numerics;

namespace Engine.UI;

/// <summary>One UI object under the pointer: which ray caster found it, its canvas's sorting order and its drawing depth (higher is on top).</summary>
public readonly record struct RaycastResult(SceneObject SceneObject, GraphicRaycaster Module, int Depth, int SortingOrder, Vector2 ScreenPosition);
