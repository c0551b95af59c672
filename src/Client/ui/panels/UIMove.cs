using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Moves a UI object toward a target position at a fixed speed on game time; a target of zero means stay.</summary>
public sealed class UIMove : Component
{
    public RectTransform? rectTransform;
    public Vector3 targetPos;

    /// <summary>Units per second.</summary>
    public float speed;

    protected override void Start()
    {
        if (!rectTransform) rectTransform = Transform as RectTransform;
    }

    protected override void Update()
    {
        if (targetPos == Vector3.Zero || !rectTransform) return;
        Transform.LocalPosition = MoveTowards(rectTransform!.LocalPosition, targetPos, speed * Time.DeltaTime);
    }

    static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxStep)
    {
        var to = target - current;
        var distance = to.Length();
        return distance <= maxStep || distance == 0f ? target : current + to / distance * maxStep;
    }
}
