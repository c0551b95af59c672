/*
 * Overwrites the static device facts and puts the saved ones back on disposal. Since the facts are
 * shared by the whole process, nested instances must be disposed in reverse order.
 */
using Engine;

namespace Client.Tests;

/// <summary>Makes this machine report another device's facts until disposed.</summary>
public sealed class DeviceFacts : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the values from before
    /// the overwrite.
    /// </summary>
    readonly (RuntimePlatform, bool, int, int, int) saved =
        (DeviceInfo.Platform, Application.IsMobilePlatform, DeviceInfo.ProcessorCount, DeviceInfo.ProcessorFrequencyMHz, DeviceInfo.SystemMemoryMB);

    public DeviceFacts(RuntimePlatform platform, int processors = 4, int frequencyMHz = 2000, int memoryMB = 3000)
    {
        DeviceInfo.Platform = platform;
        Application.IsMobilePlatform = platform is RuntimePlatform.Android or RuntimePlatform.IOS;
        DeviceInfo.ProcessorCount = processors;
        DeviceInfo.ProcessorFrequencyMHz = frequencyMHz;
        DeviceInfo.SystemMemoryMB = memoryMB;
    }

    public void Dispose() =>
        (DeviceInfo.Platform, Application.IsMobilePlatform, DeviceInfo.ProcessorCount, DeviceInfo.ProcessorFrequencyMHz, DeviceInfo.SystemMemoryMB) = saved;
}
