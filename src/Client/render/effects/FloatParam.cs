/// <summary>A material float a blink moves between two values, by its name.</summary>
[Serializable]
public class FloatParam
{
    public string mFlexName = "";
    public float mFlexStart;
    public float mFlexEnd;
    public float mCur;
}
