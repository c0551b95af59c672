/// <summary>Funnel event ids the launch sends.</summary>
public static class LogIDConst
{
    public const int Launch = 10010;
    public const int PlayCG = 10030;
    public const int InitResourceBegin = 10150;
    public const int InitResourceEnd = 10160;
}
