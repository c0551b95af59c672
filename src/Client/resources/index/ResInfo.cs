using Engine;

namespace ResGroupSystem;

/// <summary>One resource of a context: its load state, the loaded asset and how many group items hold it.</summary>
public sealed class ResInfo
{
    /// <summary>Position in the context's record list; set when the record is added and never changed.</summary>
    public int resInfoIndex = -1;

    /// <summary>Name with extension; the record's key.</summary>
    public string resName = "";

    public eResLoadRequetType resType = eResLoadRequetType._UI;

    /// <summary>The facade's resource id while the facade holds the asset for this record; -1 none.</summary>
    public int resGUID = -1;

    /// <summary>The loaded asset; for a template, the template itself.</summary>
    public EngineObject? resObject;

    public eResLoadState resState = eResLoadState.None;

    public eResUnloadStrategy resUnloadStrategy = eResUnloadStrategy.AI;

    /// <summary>Queue priority; a smaller number is more urgent.</summary>
    public int loadPriority = ResLoadQueue.PRIORITY_NORMAL;

    /// <summary>Game time of the last load request.</summary>
    public float lastUseTime;

    /// <summary>Group items that hold the record.</summary>
    public int refCount;

    /// <summary>Facade request queue of the record's next load.</summary>
    public int asyncResQueueIndex = ResModuleInterface.QueueNormal;
}
