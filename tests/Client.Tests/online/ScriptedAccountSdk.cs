using Client.Platform;

namespace Client.Tests.Online;

/// <summary>The account SDK as a test drives it: each call is recorded, and answers come only when the test gives them.</summary>
public sealed class ScriptedAccountSdk : IAccountSdk
{
    readonly List<(string method, object?[] args)> calls = new();
    Action<string, string>? deliver;

    /// <summary>What the platform does when the manager asks for the activity: hands this over and takes the way back.</summary>
    public IAccountSdk Attach(Action<string, string> answers)
    {
        deliver = answers;
        return this;
    }

    public object? Call(string method, object?[] args)
    {
        calls.Add((method, args));
        return method is "QJGetUserInfo" or "QJGetUDID" ? "from the SDK" : null;
    }

    /// <summary>The methods called so far, in order.</summary>
    public List<string> Methods => calls.Select(c => c.method).ToList();

    /// <summary>The arguments of the last call of the method.</summary>
    public object?[] LastArgs(string method) => calls.Last(c => c.method == method).args;

    public void Clear() => calls.Clear();

    /// <summary>The platform's answer, by the name of the result handler, as the SDK sends it.</summary>
    public void Answer(string handler, string json) => deliver!(handler, json);
}
