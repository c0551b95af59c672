/// <summary>The kind of account SDK an edition ships with. There is no value 5.</summary>
public enum SDKEnumType
{
    SDK_None = 0,
    SDK_CorvanDomestic = 1,
    SDK_CorvanForeign = 2,
    SDK_FR = 3,
    SDK_Mirelo = 4,
    SDK_Brisko = 6,
    SDK_Quennet = 7,
    SDK_Solvaro = 8,
}
