/// <summary>Funnel event ids the launch sends.</summary>
public static class LogIDConst
{
    public const int Launch = 10010;
    public const int PlayCG = 10030;
}
