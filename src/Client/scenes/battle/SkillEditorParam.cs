using System.Numerics;
using Engine;

/// <summary>The older, smaller set of a skill preview's parameters, as designers set them in the scene.</summary>
public sealed class SkillEditorParam : Component
{
    public int modelLeftID, modelRightID;
    public Vector3 ModelLeftPos, ModelRightPos;
    public float LeftRotate, RightRotate;
    public float ModelLeftScale = 1f, ModelRightScale = 1f;
    public int skillID = 1;
    // The skill's own name, beside the object's.
    public new string Name = "";
    public string Desc = "";
    public int SkillActTime = 2000;
    public string UseSkillActName = "", UseSkillEffectName = "";
    public int UseSkillEffectStartTime = 200, UseSkillEffectPos, UseSkillEffectActUnit;
    public string BulletEffectName = "";
    public int BulletActUnit = 1, BulletStartTime = 1, BulletStartPos = 1, BulletHitPos = 1, BulletSpeed = 100, BulletFlyMode, BulletAngle;
    public string AOEEffectName = "";
    public int AOEEffectPos, AOEEffectStartTime = 300;
    public string HitActName = "", HitEffectName = "";
    public int HitEffectPos, SkillSoundId, HitSoundId;
    public bool IsRepeatPlay = true;
    public int RepeatPlayTime = 5;
}
