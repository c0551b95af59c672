using System.Numerics;
using Engine;

/// <summary>Shows the pad or the phone variant of a UI element by the exact screen resolution.</summary>
public static class ElementSelector
{
    public enum DEVICE
    {
        PC = 0,
        PAD = 1,
        PHONE_X = 2,
        PHONE_XR = 3,
        PHONE_XS = 4,
        PHONE_XS_MAX = 5,
    }

    public static readonly (DEVICE device, int width, int height)[] SavedResolutions =
    [
        (DEVICE.PC, 1920, 1080),
        (DEVICE.PAD, 2048, 1536),
        (DEVICE.PHONE_X, 2436, 1124),
    ];

    /// <summary>The pad object on a pad's screen, the phone object on the other known screens; an unknown screen changes nothing and gets the phone object.</summary>
    public static SceneObject? CheckElement(SceneObject? padObj, SceneObject? phoneObj, Vector2 curResolution)
    {
        foreach (var (device, width, height) in SavedResolutions)
        {
            if (width != curResolution.X || height != curResolution.Y) continue;
            var pad = device == DEVICE.PAD;
            padObj?.SetActive(pad);
            phoneObj?.SetActive(!pad);
            return pad ? padObj : phoneObj;
        }
        return phoneObj;
    }
}
