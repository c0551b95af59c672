namespace Engine;

/// <summary>
/// Makes the see-through renderers at and below its object draw as one: among the other renderers of their queue they
/// sort by the group's distance from the camera, farthest first, and among themselves by their own sorting order, then
/// their own distance. A name plate drawn over the world so stays whole in front of or behind another one.
/// </summary>
public sealed class SortingGroup : Component
{
    static int generation;

    /// <summary>Bumped whenever a group comes or goes, so renderers look for theirs again.</summary>
    internal static int Generation => generation;

    protected override void OnEnable() => generation++;

    protected override void OnDisable() => generation++;

    /// <summary>The nearest enabled group at or above the transform, or null.</summary>
    internal static SortingGroup? Above(Transform transform)
    {
        for (var at = (Transform?)transform; at != null; at = at.Parent)
            if (at.SceneObject.GetComponent<SortingGroup>() is { IsActiveAndEnabled: true } group) return group;
        return null;
    }
}
