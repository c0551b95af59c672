using Engine;
using Engine.UI;
using ScriptFramework;

namespace Client.Tests;

public sealed class PanelScenarioTests
{
    [Fact]
    public void Probe()
    {
        using var world = SamplePanels.Launch();
        world.Host.Step(30);
        var bag = SceneObject.FindByName("Bag");
        Assert.NotNull(bag);
        var bg = bag!.Find("Bg")!.GetComponent<Image>()!;
        Assert.NotNull(bg.Sprite);
        var tex = (Texture2D)bg.Sprite!.Texture;
        var canvas = SceneObject.FindByName("UICanvas")!.GetComponent<Canvas>()!; canvas.Refresh();
        Assert.Equal("x", $"{canvas.DrawList!.CommandCount} {bg.IsActiveAndEnabled} {bag.ActiveInHierarchy} {bg.RectTransform.Rect} {bag.Transform.Parent?.Name} {bag.Layer} {bg.SceneObject.Layer}");
        Assert.Equal("", string.Join("\n", world.Messages().Where(m => m.Contains("Panel") || m.Contains("Global"))));
    }
}
