/*
 * Supplies the compiled test protos as bytes by running protoc on first use. The result passes
 * through a temporary folder that is deleted even when compiling fails.
 */
using System.Diagnostics;

namespace Lua.Tests;

/// <summary>The test protos compiled by Debian's protoc into a descriptor set, once per run.</summary>
public static class DescriptorSet
{
    /// <summary>
    /// Lazy runs Compile once even under parallel tests, and also keeps an exception, so a failure
    /// repeats for later callers.
    /// </summary>
    static readonly Lazy<byte[]> bytes = new(Compile);

    public static byte[] Bytes => bytes.Value;

    static byte[] Compile()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Conformance");
        var temporary = Directory.CreateTempSubdirectory("pb-").FullName;
        try
        {
            var output = Path.Combine(temporary, "conformance.pb");
            var start = new ProcessStartInfo("protoc", $"--include_imports -I \"{folder}\" -o \"{output}\" everything.proto legacy.proto")
            {
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var protoc = Process.Start(start)!;
            // Draining the error pipe before waiting keeps protoc from blocking on it.
            var errors = protoc.StandardError.ReadToEnd();
            protoc.WaitForExit();
            if (protoc.ExitCode != 0) throw new InvalidOperationException("protoc failed: " + errors);
            return File.ReadAllBytes(output);
        }
        finally { Directory.Delete(temporary, true); }
    }
}
