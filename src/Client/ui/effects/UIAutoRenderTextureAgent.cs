using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;
using ScriptFramework;

/// <summary>
/// The one node under which every panel's model view lives: per unique name (the panel's) a child carrying the view's
/// camera and its render texture. A view removed without force stays hidden under the node, ready for the next add.
/// </summary>
public sealed class UIAutoRenderTextureAgent : Component
{
    readonly Dictionary<string, SceneObject> mRenderDic = new(StringComparer.Ordinal);

    /// <summary>Shows the model in front of a camera of its own in the raw image of objImg, zooming in over animLength degrees when not 0.</summary>
    public void AddUIModleTexture(string strUniqueName, SceneObject? objImg, float pX, float pY, float pZ, float rX, float rY, float rZ,
        bool isHDR, bool isMASS, int animLength)
    {
        var image = objImg ? objImg!.GetComponent<RawImage>() : null;
        var main = Core.Instance.PanelMgr?.TryGetMainCamera();
        if (image == null || main == null) return;
        if (!mRenderDic.TryGetValue(strUniqueName, out var node) || !node)
            node = Transform.Find(strUniqueName)?.SceneObject ?? NewNode(strUniqueName);
        mRenderDic[strUniqueName] = node;

        if (node.GetComponent<Camera>() is not { } camera)
        {
            camera = node.AddComponent<Camera>();
            node.Transform.LocalScale = Vector3.One;
            camera.Depth = 2;
            camera.CullingMask = main.CullingMask;
            node.Layer = main.SceneObject.Layer;
            camera.ClearFlags = main.ClearFlags;
            camera.NearClipPlane = main.NearClipPlane;
            camera.FarClipPlane = main.FarClipPlane;
            camera.Rect = main.Rect;
            camera.BackgroundColor = new Color(0, 0, 0, 0);
            camera.Orthographic = false;
            camera.AllowHDR = isHDR;
            camera.AllowMSAA = isMASS;
            node.Transform.LocalPosition = new Vector3(pX, pY, pZ);
            node.Transform.LocalRotation = RotationMath.Euler(rX, rY, rZ);
            camera.Enabled = true;
        }
        var view = node.GetComponent<UIAutoRenderTexture>() ?? node.AddComponent<UIAutoRenderTexture>();
        view.targetImage = image;
        // A view removed without force waits with its node hidden: added again, it shows.
        node.SetActive(true);
        view.StartRender();
        if (animLength != 0) TweenCameraView.Begin(camera, 1f, 0f, camera.FieldOfView + animLength, camera.FieldOfView);
    }

    SceneObject NewNode(string name)
    {
        var node = new SceneObject(name);
        node.Transform.SetParent(Transform, false);
        return node;
    }

    /// <summary>Forgets the view; its node is destroyed with force, otherwise hidden with its camera off.</summary>
    public void RemoveUIModleTexture(string strUniqueName, bool bForceDestroy)
    {
        if (!mRenderDic.Remove(strUniqueName, out var node) || !node) return;
        node.SetActive(false);
        if (bForceDestroy) DestroyImmediate(node);
        else if (node.GetComponent<Camera>() is { } camera) camera.Enabled = false;
    }

    public void EnableModleTexture(string strUniqueName, bool bEnable)
    {
        if (!mRenderDic.TryGetValue(strUniqueName, out var node) || !node) return;
        if (node.GetComponent<Camera>() is { } camera) camera.Enabled = bEnable;
        node.SetActive(bEnable);
    }
}
