/*
 * Hands the process-state registry, as the module initializes, callbacks that reset static state,
 * each listed with the types it covers.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>The engine's holders of process state, in the order their resets run.</summary>
internal static class EngineProcessState
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "It only lists the resets, which the registry must know before any engine code runs.")]
    internal static void Register()
    {
        // One callback answers for all seven types, so a type added to this list must also be
        // reset by ResetEngineDefaults.
        ProcessState.Register(EngineRuntime.ResetEngineDefaults,
            typeof(Application), typeof(Input), typeof(QualitySettings), typeof(AudioListener), typeof(SortingLayer), typeof(RandomSource), typeof(Shader));
        ProcessState.Register(() => NetworkStatus.Fixed = null, typeof(NetworkStatus));
        ProcessState.Register(Preferences.Unload, typeof(Preferences));
        // Restores the query of the real storage after FreeMegabytesQuery was replaced.
        ProcessState.Register(() => DiskSpace.FreeMegabytesQuery = DiskSpace.QueryPersistentStorage, typeof(DiskSpace));
    }
}
