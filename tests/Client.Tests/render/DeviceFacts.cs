using Engine;

namespace Client.Tests;

/// <summary>Makes this machine report another device's facts until disposed.</summary>
public sealed class DeviceFacts : IDisposable
{
    readonly (RuntimePlatform, int, int, int) saved =
        (DeviceInfo.Platform, DeviceInfo.ProcessorCount, DeviceInfo.ProcessorFrequencyMHz, DeviceInfo.SystemMemoryMB);

    public DeviceFacts(RuntimePlatform platform, int processors = 4, int frequencyMHz = 2000, int memoryMB = 3000)
    {
        DeviceInfo.Platform = platform;
        DeviceInfo.ProcessorCount = processors;
        DeviceInfo.ProcessorFrequencyMHz = frequencyMHz;
        DeviceInfo.SystemMemoryMB = memoryMB;
    }

    public void Dispose() =>
        (DeviceInfo.Platform, DeviceInfo.ProcessorCount, DeviceInfo.ProcessorFrequencyMHz, DeviceInfo.SystemMemoryMB) = saved;
}
