using System.Numerics;
using Engine;

namespace MarchSystem;

/// <summary>
/// One soldier's model, whichever kind it is: a 3D model sampled by the animation manager, with a blob shadow from
/// the shared pool, or a sprite stepped through its direction clips. The model belongs to the view's resource group.
/// </summary>
public sealed class CharacterAgent
{
    SceneObject? mObj;
    Transform? mTransform;
    CharacterControlInterface? mImpl;
    eCharacterModelType mModelType;
    SceneObject? mShadow;

    public void Init(SceneObject go, eCharacterModelType modelType, TableDataCache.ModelInfo? modelTabInfo)
    {
        mObj = go;
        mTransform = go.Transform;
        mModelType = modelType;
        switch (modelType)
        {
            case eCharacterModelType.Sprite:
                mImpl = new CharacterControlInterface_Sprite();
                break;
            case eCharacterModelType.Model3D:
                mImpl = new CharacterControlInterface_Model3D();
                mShadow = Core.Instance.ShareResPool?.ShowShadow(go, modelTabInfo?.modelSize ?? Vector3.One);
                break;
            default:
                EngineLog.Error("Unknown CharacterModeType!");
                return;
        }
        mImpl.Init(go, modelTabInfo);
    }

    public bool IsSprite => mModelType == eCharacterModelType.Sprite;

    public Vector3 Position
    {
        get => mTransform!.Position;
        set => mTransform!.Position = value;
    }

    public Vector3 LocalPosition
    {
        get => mTransform!.LocalPosition;
        set => mTransform!.LocalPosition = value;
    }

    public Quaternion Rotation
    {
        get => mTransform!.Rotation;
        set => mTransform!.Rotation = value;
    }

    public Quaternion LocalRotation
    {
        get => mTransform!.LocalRotation;
        set => mTransform!.LocalRotation = value;
    }

    public Vector3 Scale
    {
        get => mTransform!.LocalScale;
        set => mTransform!.LocalScale = value;
    }

    public bool IsActiveSelf
    {
        get => mObj!.ActiveSelf;
        set => mObj!.SetActive(value);
    }

    public bool IsActiveInHierarchy => mObj!.ActiveInHierarchy;

    public Transform? Parent
    {
        get => mTransform!.Parent;
        set => mTransform!.SetParent(value, false);
    }

    public void PlayAnimation(string animName, bool isLoop) => mImpl?.PlayAnim(animName, isLoop);

    public void SetAnimPlaySpeed(string animName, float speed) => mImpl?.SetAnimPlaySpeed(animName, speed);

    public void SetForward(Vector3 worldDir, Vector3 standardDir) => mImpl?.SetForward(worldDir, standardDir);

    public void OnRotationChanged(Quaternion rot) => mImpl?.OnRotationChanged(rot);

    /// <summary>The shadow goes back to the shared pool; the model itself is left to its resource group.</summary>
    public void Destroy()
    {
        if (mShadow != null) Core.Instance.ShareResPool?.ReleaseShadow(mShadow);
        mObj = null;
        mTransform = null;
        mShadow = null;
        mImpl?.Destroy();
        mImpl = null;
    }
}
