using System.Runtime.InteropServices;

namespace Client.Tests;

/// <summary>
/// VANTOR_SAMPLE for this process while the value is held. The scripts read the native environment, which .NET's own
/// setter does not reach.
/// </summary>
public sealed class SampleVariable : IDisposable
{
    const string Name = "VANTOR_SAMPLE";

    SampleVariable(string value) => setenv(Name, value, 1);

    public static SampleVariable Set(string value) => new(value);

    public void Dispose() => unsetenv(Name);

    [DllImport("libc.so.6")]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc.so.6")]
    static extern int unsetenv(string name);
}
