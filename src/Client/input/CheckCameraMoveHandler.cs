using System.Numerics;

namespace GameFramework;

/// <summary>
/// A scene's own rule for where the strategy camera may go: given where it is and where it would move, true lets it
/// move to the new position, which the rule may correct; false keeps it where it is.
/// </summary>
public delegate bool CheckCameraMoveHandler(Vector3 curPos, ref Vector3 newPos);
