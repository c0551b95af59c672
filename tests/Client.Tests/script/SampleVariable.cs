using System.Runtime.InteropServices;

namespace Client.Tests;

/// <summary>Sets VANTOR_SAMPLE in the process's own environment, which .NET's setter does not reach and the scripts read, until disposed.</summary>
public sealed class SampleVariable : IDisposable
{
    const string Name = "VANTOR_SAMPLE";

    public SampleVariable(string value) => setenv(Name, value, 1);

    public void Dispose() => unsetenv(Name);

    [DllImport("libc.so.6")]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc.so.6")]
    static extern int unsetenv(string name);
}
