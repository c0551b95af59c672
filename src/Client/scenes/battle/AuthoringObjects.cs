using Engine;
using ZORizadizav;

/// <summary>What the authoring aids make goes at once inside the authoring tool and at the end of the frame in the game.</summary>
internal static class AuthoringObjects
{
    public static void Destroy(EngineObject? o)
    {
        if (EditorContext.IsEditor) EngineObject.DestroyImmediate(o);
        else EngineObject.Destroy(o);
    }
}
