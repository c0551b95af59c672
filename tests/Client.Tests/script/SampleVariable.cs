using System.Runtime.InteropServices;

namespace Client.Tests;

/// <summary>The sample's start page setting, VANTOR_SAMPLE, in the process's own environment, which .NET's setter does not reach.</summary>
public sealed class SampleVariable : IDisposable
{
    const string Name = "VANTOR_SAMPLE";

    SampleVariable(string value) => setenv(Name, value, 1);

    /// <summary>Sets it until the result is disposed.</summary>
    public static SampleVariable Set(string value) => new(value);

    public void Dispose() => unsetenv(Name);

    [DllImport("libc.so.6")]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc.so.6")]
    static extern int unsetenv(string name);
}
