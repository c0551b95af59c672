/// <summary>Takes a value and does nothing with it.</summary>
public sealed class TestEnum
{
    public void Test(object? value) { }
}
