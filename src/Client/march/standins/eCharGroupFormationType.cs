namespace MarchSystem;

/// <summary>Stand-in until the march model comes: the one formation the world map asks for.</summary>
public enum eCharGroupFormationType
{
    Invalid = 0,
    Queue = 1,
}
