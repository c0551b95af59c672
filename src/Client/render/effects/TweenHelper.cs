using System.Numerics;
using CvUIFrameWork;
using Engine;
using Lua;

/// <summary>
/// Script tweens of whole objects: fly a copy of an object to a target, move an object itself there, drive an effect's
/// prepared rotate, scale and move tweens, and start or stop an object's animator. Every script function is called at
/// most once and released once, also when the flown object goes before it lands.
/// </summary>
[ScriptVisible]
public static class TweenHelper
{
    /// <summary>Flies a copy of the source to the target; the copy goes on arrival and the source stays hidden.</summary>
    public static void CreateAvatarTransform(SceneObject? srcFlyObj, SceneObject? targetPos, float duration, LuaFunction? onFinished) =>
        Fly(srcFlyObj, targetPos, duration, onFinished, "CreateAvatarTransform", static copy => Destroy(copy));

    /// <summary>The same, but the copy stays at the target for the destroy delay.</summary>
    public static void CreateAvatarTransformDelayDestroy(SceneObject? srcFlyObj, SceneObject? targetPos, float duration, LuaFunction? onFinished,
        float delayDestroyTime) =>
        Fly(srcFlyObj, targetPos, duration, onFinished, "CreateAvatarTransformDelayDestroy",
            copy => (copy.GetComponent<AutoDelayDestroy>() ?? copy.AddComponent<AutoDelayDestroy>()).StartTimer(delayDestroyTime));

    static void Fly(SceneObject? source, SceneObject? target, float duration, LuaFunction? onFinished, string operation, Action<SceneObject> landed)
    {
        if (!source || !target)
        {
            EngineLog.Error($"[TweenHelper.{operation}] needs the object to fly and its target!");
            onFinished?.Dispose();
            return;
        }
        var copy = SceneObject.Instantiate(source!);
        source!.SetActive(false);
        copy.SetActive(true);
        copy.Transform.SetParent(source.Transform.Parent, true);
        copy.Transform.Position = source.Transform.Position;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        TweenTransform.Begin(copy, duration, target!.Transform, arrived =>
        {
            Destroy(arrived.GetComponent<TweenTransform>());
            landed(arrived);
        }).AppendOneShot(onFinished, "TweenHelper." + operation);
    }

    /// <summary>Moves the object itself to the target, scaling it to a uniform scale on the way; with reset it ends hidden where it began.</summary>
    public static void SimpleTransform(SceneObject? srcFlyObj, SceneObject? targetPos, float scale, float duration, LuaFunction? onFinished,
        bool resetToInitPosAfterFly)
    {
        if (!srcFlyObj || !targetPos)
        {
            EngineLog.Error("[TweenHelper.SimpleTransform] needs the object to move and its target!");
            onFinished?.Dispose();
            return;
        }
        var t = srcFlyObj!.Transform;
        var startPosition = t.Position;
        var startScale = t.LocalScale;
        srcFlyObj.SetActive(true);
        var move = TweenTransform.Begin(srcFlyObj, duration, targetPos!.Transform, moved =>
        {
            Destroy(moved.GetComponent<TweenTransform>());
            Destroy(moved.GetComponent<TweenScale>());
            if (!resetToInitPosAfterFly) return;
            moved.Transform.Position = startPosition;
            moved.Transform.LocalScale = startScale;
            moved.SetActive(false);
        });
        if (!MathX.Approximately(scale, startScale.X)) TweenScale.Begin(srcFlyObj, duration, new Vector3(scale));
        move.AppendOneShot(onFinished, "TweenHelper.SimpleTransform");
    }

    /// <summary>Sets up the first transform, rotation and scale tweens under the object and shows it; the function hears the move's end.</summary>
    public static void RotateScaleTransform(SceneObject? srcFlyObj, Transform? startPos, Transform? aimPos, float duration, float scaleFrom, float scaleTo,
        int rotFrom, int rotTo, LuaFunction? onFinished)
    {
        var move = srcFlyObj?.GetComponentInChildren<TweenTransform>();
        var turn = srcFlyObj?.GetComponentInChildren<TweenRotation>();
        var grow = srcFlyObj?.GetComponentInChildren<TweenScale>();
        if (move == null || turn == null || grow == null)
        {
            EngineLog.Error($"[TweenHelper.RotateScaleTransform] {srcFlyObj?.Name} needs transform, rotation and scale tweens!");
            onFinished?.Dispose();
            return;
        }
        turn.duration = duration;
        turn.from = new Vector3(0, 0, rotFrom);
        turn.to = new Vector3(0, 0, rotTo);
        grow.duration = duration;
        grow.from = new Vector3(scaleFrom, scaleFrom, 1f);
        grow.to = new Vector3(scaleTo, scaleTo, 1f);
        move.duration = duration;
        move.from = startPos;
        move.to = aimPos;
        // Replaced either way: what was there before is let go.
        if (onFinished != null) move.SetOnFinishedOneShot(onFinished);
        else move.SetOnFinished(static () => { });
        srcFlyObj!.SetActive(true);
    }

    /// <summary>Enables the object's animator and plays the state named like its controller.</summary>
    public static void PlayAnimator(SceneObject? go)
    {
        var animator = go?.GetComponent<Animator>();
        if (animator == null)
        {
            EngineLog.Error($"[PlayAnimator]{go?.Name} not found Animator!");
            return;
        }
        animator.Enabled = true;
        animator.Play(animator.RuntimeAnimatorController?.name ?? "");
    }

    public static void DisableAnimator(SceneObject? go)
    {
        var animator = go?.GetComponent<Animator>();
        if (animator == null)
        {
            EngineLog.Error($"[DisableAnimator]{go?.Name} not found Animator!");
            return;
        }
        animator.Enabled = false;
    }

    static void Destroy(EngineObject? o) => EngineObject.Destroy(o);
}
