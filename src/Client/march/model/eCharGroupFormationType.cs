/*
 * Tags a formation kind; a field left unset reads as Invalid.
 */
namespace MarchSystem;

public enum eCharGroupFormationType
{
    Invalid = 0,
    Queue = 1,
}
