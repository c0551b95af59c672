using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Dragging across it turns a 3D object about the world's vertical axis, against the pointer's horizontal movement.</summary>
public sealed class UIDragRotateTarget : Component, IDragHandler
{
    public Transform? rotateTarget;
    public float speed = 1f;
    /// <summary>The turn applied on each move; x and z keep the template's values.</summary>
    public Vector3 rotEuler;

    public void OnDrag(PointerEventData eventData)
    {
        if (rotateTarget == null || rotateTarget.IsDestroyed) return;
        rotEuler.Y = -(eventData.Delta.X * speed);
        rotateTarget.Rotate(rotEuler, worldSpace: true);
    }
}
