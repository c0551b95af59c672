using System.Numerics;

/// <summary>Constants shared by the scenes, the camera and the input handlers.</summary>
public static partial class ConstDefine
{
    /// <summary>Where parked objects wait out of every camera's sight.</summary>
    public static readonly Vector3 InvalidPosition = new(float.MaxValue, float.MaxValue, float.MaxValue);
}
