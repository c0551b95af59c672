/// <summary>The error of a nested routine.</summary>
public sealed class NesteCoroutineError
{
    public bool mNesteCoroutineErrorFalg;
    public string mErrorInfo = "";

    public void Reset()
    {
        mNesteCoroutineErrorFalg = false;
        mErrorInfo = "";
    }
}
