using System.Numerics;
using Engine;

namespace Client.Tests.WorldMap.Core;

/// <summary>What the camera shows of objects standing on the ground at height 10, judged from the screen as a player would.</summary>
public static class CameraSight
{
    /// <summary>
    /// Every object on screen is shown, and none is that stands more than the near culling distance behind the
    /// camera, beyond one and a half times its far clip plane, or straight ahead beyond the top of the screen more
    /// than 30 units from under the camera. Fails unless some objects are on screen and some out of sight.
    /// </summary>
    public static void Check(Camera camera, IEnumerable<(Vector3 pos, bool shown)> objects, string view)
    {
        var (seen, unseen) = (0, 0);
        var under = camera.Transform.Position with { Y = 10 };
        foreach (var (pos, shown) in objects)
        {
            var ground = pos with { Y = 10 };
            var v = camera.WorldToViewportPoint(ground);
            var onScreen = v.Z > camera.NearClipPlane && v.Z < camera.FarClipPlane && v.X is > 0.01f and < 0.99f && v.Y is > 0.01f and < 0.99f;
            var gone = v.Z < BigMapConst.CullingDistNear
                || v.Z > 1.5f * camera.FarClipPlane
                || (v.X is > 0.4f and < 0.6f && v.Y > 1.01f && Vector3.Distance(ground, under) > 30);
            if (onScreen) Assert.True(shown, $"{view}: ({pos.X}, {pos.Z}) is on screen at {v} but not shown");
            if (gone) Assert.False(shown, $"{view}: ({pos.X}, {pos.Z}) is out of sight at {v} but shown");
            (seen, unseen) = (seen + (onScreen ? 1 : 0), unseen + (gone ? 1 : 0));
        }
        Assert.True(seen > 0 && unseen > 0, $"{view}: {seen} objects on screen, {unseen} out of sight");
    }
}
