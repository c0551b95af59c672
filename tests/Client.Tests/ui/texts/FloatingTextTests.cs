/*
 * Tests UIHUDText through whole lives of a text: shown over a target, queued behind earlier hits,
 * risen and free again. The constructor launches the sample game, puts the target in view of the
 * main camera and makes a parent under the HUD layer; Text builds a text there as a pool would
 * hold it. Show starts a text, world.Host.Step moves the clock on, and UntilFree waits for the
 * end. The number of texts over a target is static state of UIHUDText, and both the delay and the
 * height of the next hit depend on it.
 */
using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;

namespace Client.Tests;

/// <summary>Floating damage numbers in the sample game (its cameras, canvas and icons) on the stepped game-time clock.</summary>
public sealed class FloatingTextTests : IDisposable
{
    readonly ClientWorld world = SamplePanels.Launch();
    readonly SceneObject target = new("Target");
    readonly Transform hud;

    public FloatingTextTests()
    {
        // The counts are static and survive from one test to the next; a leftover would make a
        // first hit start late and rise too high.
        UIHUDText.ClearAllTextCount();
        var main = Util.GetMainCamera()!.Transform;
        // Ten units along the camera's forward axis, since a target behind the camera gives the
        // text no position.
        target.Transform.Position = main.Position + main.Forward * 10;
        hud = new SceneObject("Hud").Transform;
        RectTransform.Ensure(hud.SceneObject).SetParent(SceneObject.FindByName("UICanvas")!.Find("Layer_HUD")!.Transform, false);
    }

    public void Dispose() => world.Dispose();

    /// <summary>A pooled text as a template makes it: the number on the root, the icon below it.</summary>
    UIHUDText Text(string name)
    {
        var root = new SceneObject(name);
        RectTransform.Ensure(root).SetParent(hud, false);
        var number = root.AddComponent<Text>();
        var icon = new SceneObject("Icon");
        RectTransform.Ensure(icon).SetParent(root.Transform, false);
        var text = root.AddComponent<UIHUDText>();
        text.dmgNumTxt = number;
        text.dmgEffectImg = icon.AddComponent<Image>();
        return text;
    }

    static TweenPosition Rise(UIHUDText t) => t.GetComponent<TweenPosition>()!;

    /// <summary>
    /// The rise is read from the tween's end points, so it is known as soon as Show has set them up
    /// and needs no frames.
    /// </summary>
    static float Height(UIHUDText t) => Rise(t).to.Y - Rise(t).from.Y;

    /// <summary>
    /// A sprite that is not loaded has no loader and counts as 0 references, so released and never
    /// requested look the same here.
    /// </summary>
    int References(string sprite) => Core.Instance.ResMgr!.CheckResLoaded(sprite, out var loader, out _) ? loader!.RefCount : 0;

    /// <summary>Steps frames until the text is free again, at most the seconds given.</summary>
    void UntilFree(UIHUDText t, double seconds = 2)
    {
        // The limit makes a text that never ends fail with its name instead of looping for ever: 2
        // seconds are 120 steps.
        for (var i = 0; i < seconds * 60 && !t.IsFree; i++) world.Host.Step();
        Assert.True(t.IsFree, $"{t.Name} is free again");
    }

    [Fact]
    public void Hits_on_one_target_start_a_tenth_apart_and_rise_higher_for_shorter_and_a_fourth_takes_the_third_height()
    {
        var texts = Enumerable.Range(1, 4).Select(i => Text("Hit" + i)).ToArray();
        var started = new double?[4];
        var at = world.Runtime.Clock.GameTime;
        // The first flag chooses red over blue. The three calls fall on one instant, so any
        // difference in start times comes from the queue over the target.
        for (var i = 0; i < 3; i++) texts[i].Show("-" + (i + 1) * 100, target, true, false, false, false, false, false, false);
        Assert.Equal(3, UIHUDText.TextCountOver(target));

        for (var frame = 0; frame < 30; frame++)
        {
            // Frame 3 is 0.05 s in, before any text has ended, so three are still counted and this
            // one waits 3 x 0.1 = 0.3 s.
            if (frame == 3) texts[3].Show("-400", target, true, false, false, false, false, false, false);
            // Recorded before the step, so a start is seen on the first frame that finds the text
            // active. That can be up to one frame late, which is why the ranges below allow one
            // step more.
            for (var i = 0; i < 4; i++)
                if (started[i] == null && texts[i].SceneObject.ActiveSelf) started[i] = world.Runtime.Clock.GameTime - at;
            world.Host.Step();
        }

        var step = 1.0 / 60;
        Assert.Equal(0, started[0]!.Value, 3);
        Assert.InRange(started[1]!.Value, 0.1, 0.1 + step + 1e-6);
        Assert.InRange(started[2]!.Value, 0.2, 0.2 + step + 1e-6);
        Assert.InRange(started[3]!.Value, 3 * step + 0.3, 4 * step + 0.3 + 1e-6);
        // Height grows by 40 a hit and duration shrinks by 0.1 s, up to the third: 40, 80, 120.
        // The fourth repeats 120 and 0.5 s rather than going on to 160 and 0.4 s.
        Assert.Equal([(0.7f, 40f), (0.6f, 80f), (0.5f, 120f), (0.5f, 120f)],
            texts.Select(t => ((float)Math.Round(Rise(t).duration, 3), Height(t))));
        Assert.All(texts, t => Assert.Equal(UITweener.Method.BounceIn, Rise(t).easeType));
        // Alpha is set to 1 for the comparison, so that only the hue is checked, whatever the fade
        // has reached.
        Assert.Equal(texts[0].Red, texts[0].dmgNumTxt!.Color with { A = 1 });

        foreach (var t in texts) UntilFree(t);
        Assert.Equal(0, UIHUDText.TextCountOver(target));
        Assert.All(texts, t => Assert.Equal((false, "", Vector3.Zero), (t.SceneObject.ActiveSelf, t.dmgNumTxt!.Value, t.Transform.LocalScale)));

        // Counted from the first again: the next hit rises at once, one step high.
        texts[1].Show("-5", target, false, false, false, false, false, false, false);
        Assert.Equal((true, 40f), (texts[1].SceneObject.ActiveSelf, Height(texts[1])));
        Assert.Equal(texts[1].Blue, texts[1].dmgNumTxt!.Color with { A = 1 });
    }

    [Fact]
    public void A_critical_blocked_hit_is_yellow_with_the_block_icon_and_a_plain_one_asks_for_no_icon()
    {
        var crit = Text("Crit");
        var plain = Text("Plain");
        // The second flag alone gives the icon common_icon_baoji, as the next test shows; together
        // with the fourth it gives common_icon_gedang and yellow. The first icon must then not be
        // held at all, hence its 0 references at the end.
        crit.Show("-900", target, true, true, false, true, false, false, false);
        plain.Show("-9", target, true, false, false, false, false, false, false);
        // The plain hit is second in the queue and starts 0.1 s later; 15 steps are 0.25 s, enough
        // for both to be on show.
        world.Host.Step(15);

        Assert.Equal(crit.Yellow, crit.dmgNumTxt!.Color with { A = 1 });
        Assert.Equal("common_icon_gedang", crit.dmgEffectImg!.Sprite?.Name);
        Assert.Equal(1f, crit.dmgEffectImg.Color.A, 3);
        Assert.Equal((-1, 0f, null), (plain.resId, plain.dmgEffectImg!.Color.A, plain.dmgEffectImg.Sprite));
        Assert.Equal(0, References("common_icon_baoji.png"));
    }

    [Fact]
    public void A_pooled_text_holds_one_icon_reference_at_most_and_gives_it_back_when_destroyed()
    {
        var t = Text("Pooled");
        // Reusing the text must not add up references: were one left behind each round, the count
        // would read 2 and then 3.
        for (var round = 0; round < 3; round++)
        {
            t.Show("-1", target, true, true, false, false, false, false, false);
            world.Host.Step(2);
            Assert.Equal(1, References("common_icon_baoji.png"));
            UntilFree(t);
        }
        // The last flag asks for another icon, so the reference to the former one has to be given
        // back as the new one is taken.
        t.Show("-2", target, true, false, false, false, false, false, true);
        world.Host.Step(2);
        Assert.Equal((0, 1), (References("common_icon_baoji.png"), References("common_icon_chuantou.png")));
        Assert.Equal("common_icon_chuantou", t.dmgEffectImg!.Sprite?.Name);

        t.Destroy();
        // The step lets the destruction take effect. The text is destroyed while still rising, so
        // it must also leave the count over its target, and the component then converts to false.
        world.Host.Step();
        Assert.Equal((0, 0, false), (References("common_icon_chuantou.png"), UIHUDText.TextCountOver(target), (bool)t));
    }

    [Fact]
    public void A_text_without_target_stays_free_and_clearing_the_counts_makes_the_next_hit_a_first_one()
    {
        var lost = Text("Lost");
        lost.Show("-1", null, true, false, false, false, false, false, false);
        Assert.True(lost.IsFree);
        Assert.Contains("[UIHUDText.Show] no target to show '-1' over; Lost stays free", world.Errors());

        var a = Text("A");
        var b = Text("B");
        a.Show("-1", target, true, false, false, false, false, false, false);
        // The count is dropped while A is still rising, so B is treated as a first hit: active at
        // once and 40 high instead of waiting and rising 80.
        UIHUDText.ClearAllTextCount();
        b.Show("-2", target, true, false, false, false, false, false, false);
        Assert.Equal((true, 40f), (b.SceneObject.ActiveSelf, Height(b)));
        UntilFree(a);
        UntilFree(b);
        // Two texts end here though only B was counted since the clearing. The count must stop at
        // 0; at -1 the next hit would read 0 instead of the 1 asserted below.
        Assert.Equal(0, UIHUDText.TextCountOver(target));
        a.Show("-3", target, true, false, false, false, false, false, false);
        Assert.Equal((1, 40f), (UIHUDText.TextCountOver(target), Height(a)));
    }

    [Fact]
    public void A_target_behind_the_camera_leaves_the_text_where_it_was()
    {
        var t = Text("Placed");
        t.Show("-1", target, true, false, false, false, false, false, false);
        var placed = t.rectTrans!.AnchoredPosition;
        UntilFree(t);
        var behind = new SceneObject("Behind");
        var main = Util.GetMainCamera()!.Transform;
        behind.Transform.Position = main.Position - main.Forward * 10;
        // A marker position that differs from the placed one, so that leaving it alone can be told
        // from placing the text again.
        t.rectTrans.AnchoredPosition = new Vector2(5, 5);
        t.SetPos(behind);
        Assert.Equal(new Vector2(5, 5), t.rectTrans.AnchoredPosition);
        t.SetPos(target);
        Assert.Equal(placed, t.rectTrans.AnchoredPosition);
    }
}
