/// <summary>Kinds of account SDK an edition uses; the online subsystem brings the full list.</summary>
public enum SDKEnumType
{
    SDK_None = 0,
    SDK_Solvaro = 1,
}
