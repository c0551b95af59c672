using Engine;

namespace CvUIFrameWork;

/// <summary>Widens or narrows the field of view of the camera on the object.</summary>
public sealed class TweenCameraView : UITweener
{
    public float from;
    public float to;

    /// <summary>Kept for templates that set it; it changes nothing.</summary>
    public bool NeedCarry;

    float mValue;

    /// <summary>Looked up at every use.</summary>
    public Camera? cacheCamera
    {
        get
        {
            var camera = GetComponent<Camera>();
            if (camera == null) EngineLog.Error("Camera null");
            return camera;
        }
    }

    public float value
    {
        get => mValue;
        set
        {
            mValue = value;
            CameraValue = value;
        }
    }

    public float CameraValue
    {
        set
        {
            if (cacheCamera is { } camera) camera.FieldOfView = value;
        }
    }

    public void ValueUpdate(float value, bool isFinished) => CameraValue = value;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        mValue = from + (to - from) * factor;
        ValueUpdate(mValue, isFinished);
    }

    public static TweenCameraView Begin(Camera camera, float duration, float delay, float from, float to)
    {
        var comp = Begin<TweenCameraView>(camera.SceneObject, duration);
        comp.from = from;
        comp.to = to;
        comp.delay = delay;
        comp.EndAtOnceWhenInstant();
        return comp;
    }
}
