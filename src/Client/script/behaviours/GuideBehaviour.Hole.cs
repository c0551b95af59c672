using System.Numerics;
using Engine;
using Engine.UI;

public sealed partial class GuideBehaviour
{
    const float ShrinkSmoothTime = 0.2f;
    const float MinSceneHoleSize = 100f;
    const float CircleTapSettle = 128f;
    const float RectTapSettle = 20f;

    /// <summary>A world point of the UI in canvas-root units: moved along the depth axis onto the root's plane.</summary>
    Vector2 ToCanvasLocal(Vector3 world)
    {
        var root = UICanvas?.RectTransform;
        if (root == null) return new Vector2(world.X, world.Y);
        root.ScreenPointToLocalPoint(new Vector2(world.X, world.Y), null, out var local);
        return local;
    }

    /// <summary>The rectangle's centre in canvas-root units; its projected corners run bottom-left, top-left, top-right, bottom-right.</summary>
    Vector2 ProjectedCenter(RectTransform rect, out Vector2[] corners)
    {
        var world = rect.GetWorldCorners();
        corners = new Vector2[4];
        for (var i = 0; i < 4; i++) corners[i] = ToCanvasLocal(world[i]);
        return new Vector2(corners[0].X + (corners[3].X - corners[0].X) / 2f, corners[0].Y + (corners[1].Y - corners[0].Y) / 2f);
    }

    /// <summary>The scene object's reference point on the UI canvas, or null when the UI camera cannot place it.</summary>
    Vector2? SceneCanvasPoint(SceneObject target)
    {
        var main = Camera.Main;
        var root = UICanvas?.RectTransform;
        if (main == null || root == null) return null;
        var screen = EngineExtends.WorldToScreenPointEx(main, ScenePoint(target));
        return root.ScreenPointToLocalPoint(new Vector2(screen.X, screen.Y), UICamera, out var local) ? local : null;
    }

    /// <summary>Where the hole centres on a scene object: its box collider's centre, scaled by the object's own scale, else its position.</summary>
    static Vector3 ScenePoint(SceneObject target)
    {
        var t = target.Transform;
        return target.GetComponent<BoxCollider>() is { } box ? t.Position + box.Center * t.LocalScale : t.Position;
    }

    /// <summary>The box collider's size in its own units, at least 100 each way; a circle takes the larger side.</summary>
    Vector2 SceneHoleSize(SceneObject target)
    {
        if (target.GetComponent<BoxCollider>() is not { } box) return new Vector2(MinSceneHoleSize);
        var size = box.Size;
        return shape == HoleShape.Circle
            ? new Vector2(MathF.Max(MathF.Max(size.X, size.Y), MinSceneHoleSize))
            : new Vector2(MathF.Max(size.X, MinSceneHoleSize), MathF.Max(size.Y, MinSceneHoleSize));
    }

    /// <summary>Shows the hole at its final size, or opens it over the whole canvas to shrink onto the target.</summary>
    void OpenHole()
    {
        if (!showMask) return;
        if (playAnimation)
        {
            var h = FarthestCanvasCorner();
            currentHoleSize = new Vector2(h);
            _velocityx = _velocityy = 0f;
            holeParams = new Vector4(holeCenter, h, h);
            doingAnimation = true;
            eventFlag = true;
        }
        else
        {
            holeParams = new Vector4(holeCenter, holeSize.X, holeSize.Y);
            doingAnimation = false;
            eventFlag = false;
        }
        SendHole();
    }

    float FarthestCanvasCorner()
    {
        var root = UICanvas?.RectTransform;
        if (root == null) return 0f;
        var h = 0f;
        foreach (var corner in root.GetWorldCorners()) h = MathF.Max(h, Vector2.Distance(holeCenter, ToCanvasLocal(corner)));
        return h;
    }

    void SendHole()
    {
        if (material == null) return;
        material.SetVector(HoleParamsProperty, holeParams);
        if (curImg != null)
        {
            var world = curImg.RectTransform.GetWorldCorners();
            var min = ToCanvasLocal(world[0]);
            var max = ToCanvasLocal(world[2]);
            material.SetVector(GuideHoleShader.MaskRectProperty, new Vector4(min, max.X - min.X, max.Y - min.Y));
        }
    }

    void Shrink()
    {
        var dt = Time.DeltaTime;
        currentHoleSize.X = MathX.SmoothDamp(currentHoleSize.X, holeSize.X, ref _velocityx, ShrinkSmoothTime, dt);
        holeParams.Z = currentHoleSize.X;
        if (shape == HoleShape.Circle)
        {
            if (MathF.Abs(currentHoleSize.X - holeSize.X) < CircleTapSettle) eventFlag = false;
            if (MathX.Approximately(currentHoleSize.X, holeSize.X)) doingAnimation = false;
        }
        else
        {
            currentHoleSize.Y = MathX.SmoothDamp(currentHoleSize.Y, holeSize.Y, ref _velocityy, ShrinkSmoothTime, dt);
            holeParams.W = currentHoleSize.Y;
            if (MathF.Abs(currentHoleSize.X - holeSize.X) < RectTapSettle && MathF.Abs(currentHoleSize.Y - holeSize.Y) < RectTapSettle) eventFlag = false;
            if (MathX.Approximately(currentHoleSize.X, holeSize.X) && MathX.Approximately(currentHoleSize.Y, holeSize.Y)) doingAnimation = false;
        }
        SendHole();
    }

    /// <summary>Moves the hole and the arrow with the target; a still target costs one comparison.</summary>
    void FollowTarget()
    {
        if (lockTarget == null) return;
        var position = lockTarget.Transform.Position;
        if (position == lastTargetPosition) return;
        Vector2 center;
        if (lockType == LockObjectType.SceneObject)
        {
            if (Camera.Main == null) return;
            lastTargetPosition = position;
            if (SceneCanvasPoint(lockTarget) is not { } point) return;
            center = point;
        }
        else
        {
            lastTargetPosition = position;
            if (lockTarget.Transform is not RectTransform rect) return;
            center = ProjectedCenter(rect, out _);
        }
        holeCenter = center;
        holeParams.X = center.X;
        holeParams.Y = center.Y;
        if (!doingAnimation) SendHole();
        PlaceArrow(center);
    }
}
