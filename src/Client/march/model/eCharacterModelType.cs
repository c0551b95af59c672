/*
 * Tells 3D models from sprites; a field left unset reads as Model3D.
 */
namespace MarchSystem;

public enum eCharacterModelType
{
    Model3D = 0,
    Sprite = 1,
}
