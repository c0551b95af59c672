/*
 * Tests UIItemBox on a cell built by hand. xUnit makes a new instance for each test, so the
 * constructor hangs fresh image and text children under one object and assigns them to the box's
 * fields; the tests then call the setters and read the same children back. The TweenWorld field is
 * initialised before the constructor body, so it exists when the first SceneObject is made, and
 * Dispose ends it.
 */
using Engine;
using Engine.UI;

namespace Client.Tests;

public sealed class ItemBoxTests : IDisposable
{
    readonly TweenWorld w = new();
    readonly UIItemBox cell;

    public ItemBoxTests()
    {
        var o = new SceneObject("Cell");
        cell = o.AddComponent<UIItemBox>();
        T Part<T>(string name) where T : Component, new()
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(o.Transform, false);
            return child.AddComponent<T>();
        }
        cell.uiBg = Part<Image>("Bg");
        cell.uiItemIcon = Part<Image>("Icon");
        cell.uiName = Part<Text>("Name");
        cell.uiCount = Part<Text>("Count");
        cell.uiTipsLable = Part<Text>("Tip");
        cell.uiTipsObj = cell.uiTipsLable.SceneObject;
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void An_item_shows_its_texts_and_its_tip_only_when_it_has_one()
    {
        cell.SetItem(7, "Sword", "x3", "sharp");
        Assert.Equal(("Sword", "x3", "sharp", true, 7), (cell.uiName!.Value, cell.uiCount!.Value, cell.uiTipsLable!.Value, cell.uiTipsObj!.ActiveSelf, cell.GetItemID()));
        cell.SetItem(8, "Shield", "", "");
        Assert.Equal(("Shield", "", false), (cell.uiName.Value, cell.uiCount.Value, cell.uiTipsObj.ActiveSelf));

        // No part is assigned on this box, so the setters have to cope with missing images and
        // texts and still record the item id.
        var bare = new SceneObject("Bare").AddComponent<UIItemBox>();
        bare.SetItem(1, "a", "b", "c");
        bare.SetBg(null, "slot.png");
        bare.ClearIcon();
        Assert.Equal(1, bare.GetItemID());
    }

    [Fact]
    public void A_picture_needs_loading_unless_the_image_shows_the_sprite_of_that_very_name()
    {
        var sprite = Sprite.Create(new Texture2D(4, 4));
        Assert.True(cell.CheckBgNeedUpdate("slot.png"));
        // Hidden first, so that the active state asserted below can only come from SetBg.
        cell.uiBg!.SceneObject.SetActive(false);
        cell.SetBg(sprite, "slot.png");
        Assert.Equal((false, true, Color.White), (cell.CheckBgNeedUpdate("slot.png"), cell.uiBg.SceneObject.ActiveSelf, cell.uiBg.Color));
        // The name comparison is case-sensitive. A matching name is not enough by itself either:
        // once the sprite is removed below, the same name needs loading again.
        Assert.True(cell.CheckBgNeedUpdate("Slot.png"));
        cell.uiBg.Sprite = null;
        Assert.True(cell.CheckBgNeedUpdate("slot.png"));

        cell.SetIcon(sprite, "sword.png");
        cell.ClearIcon();
        Assert.Equal((null, new Color(0, 0, 0, 0), ""), (cell.uiItemIcon!.Sprite, cell.uiItemIcon.Color, cell._cachedIconResName));
    }
}
