/// <summary>What a wandering NPC is doing: nothing chosen yet, standing, or walking to its next slot.</summary>
public enum eNPCState
{
    None = 0,
    Idle = 1,
    Walk = 2,
}
