/*
 * Lays out a city plate's three rows, bar, alliance name and city name, from the ownership and
 * slider values given to Show. The base constructor runs Init, which finds the template's parts
 * and leaves the plate hidden until Show. Show attaches the plate, writes the texts, stacks the
 * rows through Place and asks the plate manager for the bar's sprite. That sprite can arrive
 * later, so its callback checks the hide count before it touches the plate.
 */
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The plate of an alliance city: city name, alliance name and, while the city is not fully held, a bar with its
/// percentage, green for the player's alliance and red for an enemy's.
/// </summary>
public sealed class AllianceCityUI : BigMapUIControl
{
    const float BarWidth = 2.5f;
    static readonly Vector3 Top = new(0, 0.647f, 0), Middle = new(0, 0.348f, 0);

    public readonly string myAllianceRes = "common_jindutiao_lv.png";
    public readonly string enemyAllianceRes = "common_jindutiao_hong.png";

    TextMesh? mSliderValue, mAllianceName, mCityName;
    SpriteRenderer? mSlider, mAllianceBg, mCityBg;
    SceneObject? mSliderObj, mAllianceObj, mCityObj;
    /// <summary>
    /// Name of the sprite now on the bar, empty until one has arrived. Hiding keeps it, so a reused
    /// plate whose bar already has the right colour loads nothing.
    /// </summary>
    string mCurIconRes = "";

    public AllianceCityUI(SceneObject res, TableDataCache.UIControlInfo info) : base(res, info) { }

    public override void Init()
    {
        mSliderValue = Find<TextMesh>("LabelName");
        mAllianceName = Find<TextMesh>("AllianceName");
        mCityName = Find<TextMesh>("AllianceCityName");
        mSlider = Find<SpriteRenderer>("Slider");
        mAllianceBg = Find<SpriteRenderer>("AllianceBg");
        mCityBg = Find<SpriteRenderer>("AllianceCityBg");
        PrepareBackground(mAllianceBg);
        PrepareBackground(mCityBg);
        mSliderObj = FindObject("Object3");
        mAllianceObj = FindObject("Object1");
        mCityObj = FindObject("Object2");
        foreach (var text in new[] { mSliderValue, mAllianceName, mCityName })
            if (text != null) text.Text = "";
        mRes?.SetActive(false);
    }

    public override void Show(SceneObject parent, BigMapAllianceCityUIParams uiParams)
    {
        if (mRes == null || Attach(parent, "[AllianceCityNameUI.Show] Not Find BindPos! partent = {0}, bindPos = {1}") == null) return;
        var t = mRes.Transform;
        // Attach keeps the world placement, so without this reset a reused plate would stay where
        // it last stood.
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = BigMapConst.UIFixedRotation;
        var color = PlateColor(uiParams.colorIndex);
        SetText(mCityName, uiParams.name2, color);
        switch (uiParams.ownCity)
        {
            case 1 or 2:
                SetText(mAllianceName, uiParams.name1, color);
                // Only exactly 1 drops the bar; both names then move up one row so the top is not
                // left empty.
                if (uiParams.sliderValue == 1f)
                {
                    Place(mSliderObj, false, default);
                    Place(mAllianceObj, true, Top);
                    Place(mCityObj, true, Middle);
                }
                else
                {
                    Place(mSliderObj, true, Top);
                    Place(mAllianceObj, true, Middle);
                    Place(mCityObj, true, Vector3.Zero);
                    // Seven significant digits: 0.6 reads "60%", not the float's exact 60.000004.
                    if (mSliderValue != null) mSliderValue.Text = (uiParams.sliderValue * 100f).ToString("G7", CultureInfo.InvariantCulture) + "%";
                    // The width follows the value and the height is kept: 0.6 gives 0.6 * 2.5 =
                    // 1.5.
                    if (mSlider != null) mSlider.Size = new Vector2(uiParams.sliderValue * BarWidth, mSlider.Size.Y);
                }
                var own = uiParams.ownCity == 1;
                // Asks for a sprite only when none has arrived yet or the bar still wears the
                // other side's colour.
                if (mCurIconRes.Length == 0 || mCurIconRes == (own ? enemyAllianceRes : myAllianceRes))
                {
                    var hides = mHideCount;
                    BigMapUIManager.Get()?.LoadSprite(own ? myAllianceRes : enemyAllianceRes, (obj, name) =>
                    {
                        // A changed count means the plate was hidden since the request and may now
                        // serve another city.
                        if (hides != mHideCount || obj is not Sprite sprite || mSlider == null) return;
                        mSlider.Sprite = sprite;
                        mCurIconRes = name;
                    });
                }
                break;
            case 0:
                Place(mSliderObj, false, default);
                Place(mAllianceObj, false, default);
                Place(mCityObj, true, Top);
                break;
        }
        mRes.SetActive(true);
    }

    static void Place(SceneObject? obj, bool active, Vector3 localPos)
    {
        if (obj == null) return;
        obj.SetActive(active);
        // A hidden row keeps its old position, which is why callers pass default for it.
        if (active) obj.Transform.LocalPosition = localPos;
    }
}
