using System.Numerics;
using System.Security.Cryptography;
using Engine;
using Engine.UI;

namespace UpdateRunner;

/// <summary>What the update screen asks of the player, as far as a player playing along can tell.</summary>
public enum UpdateQuestion
{
    None,
    Offer,
    /// <summary>A retry or forced-update box: the update cannot go on by itself.</summary>
    Stuck,
}

/// <summary>
/// Plays the update screen as a player would: reads which message box shows and clicks its buttons through the host's
/// pointer, at the button's place on the screen. Also lists a bundle folder as the resource system will find it.
/// </summary>
public static class UpdatePlayer
{
    const string Screen = "Layer_HUD/UIHotFix";

    public static SceneObject? Box => SceneObject.FindByName("UICanvas")?.Find(Screen + "/UIMessageBox");

    public static UpdateQuestion Question()
    {
        var box = Box;
        if (box == null || !box.ActiveInHierarchy) return UpdateQuestion.None;
        if (Shown(box, "BtnUpdate")) return UpdateQuestion.Offer;
        return Shown(box, "BtnRetry") || Shown(box, "BtnForceUpdate") ? UpdateQuestion.Stuck : UpdateQuestion.None;
    }

    static bool Shown(SceneObject box, string button) => box.Find("Panel/" + button)?.ActiveInHierarchy == true;

    /// <summary>Presses and releases over the box's button ("BtnUpdate", "BtnRetry", "BtnQuit", "BtnForceUpdate", "BtnClose").</summary>
    public static void Click(HeadlessHost host, string button) =>
        host.Click(ScreenPoint(Box?.Find("Panel/" + button) ?? throw new InvalidOperationException($"the update screen has no {button}")));

    /// <summary>The centre of a UI object on the screen, through its canvas's camera.</summary>
    public static Vector2 ScreenPoint(SceneObject ui)
    {
        var corners = RectTransform.Ensure(ui).GetWorldCorners();
        var camera = ui.GetComponentInParent<Canvas>()?.EventCamera;
        return (RectTransform.WorldToScreenPoint(camera, corners[0]) + RectTransform.WorldToScreenPoint(camera, corners[2])) / 2;
    }

    /// <summary>"name=md5 ..." of the files in the folder, in name order; "-" when there are none.</summary>
    public static string Listing(string folder)
    {
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToList() : [];
        return files.Count == 0 ? "-"
            : string.Join(" ", files.Select(f => Path.GetFileName(f) + "=" + Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(f)))));
    }
}
