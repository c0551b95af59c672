/*
 * Holds the editable values of a skill preview together with lookup tables that each instance
 * fills for itself on construction. Model places are looked up by team size and index, and sound
 * names by id from a dictionary that starts empty and is filled by calls. Playing an animation
 * starts a routine that waits, cross-fades one side's models, then schedules that side's return to
 * idle by method name. The two model lists are what the routine and the return both walk, each
 * reading the list as it stands at that moment.
 */
using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// A skill-preview scene's parameters as designers edit them, the built-in tables of model counts by army size and of
/// model places by model count, the sound names, and the animations it plays on the two model groups.
/// </summary>
public sealed class NewSkillEditParam : Component
{
    public const string DefaultAnimation = "idle";

    public SceneObject? playerGroup, enemyGroup;

    public int modelLeftID, modelRightID;
    public Vector3 ModelLeftPos, ModelRightPos, LeftRotate, RightRotate;
    public float ModelLeftScale, ModelRightScale;

    public int SkillId;
    public float EffectTime, SkillEffectStartTime;

    public int IsPassivity, PassivityBuffID;
    public string PassivityBuffAniName = "";
    public int PassivityBuffAniLoop;
    public string PassivityEffectNameBegin = "", PassivityEffectName = "";
    public int PassivityEffectBindPos, PassivityEffectBindUnit;

    public float ActionTime;
    public int SkillEffectId;
    public string AniName = "";
    public int AniLoop;

    public int SkillTabArtEffectId, ArtEffectUnitType;
    public string ArtEffectBindName = "";
    public int SkillSoundID;
    public float SkillAudioTime;

    public int BulletId, SkillEffectArtEffectId, ArtEffectBindPoint, ArtEffectUint;
    public string HitAniName = "";
    public int BulletType, BulletSkillEffectId, FlyingEffectId, HitEffectId, BulletFlyMode, BulletAngle, BulletStartPos, BulleHitPos;

    public int EnemyBuffID1;
    public string EnemyBuffAniName1 = "";
    public int EnemyBuffAniLoop1;
    public string EnemyEffectNameBegin1 = "", EnemyEffectName1 = "";
    public int EnemyEffectBindPos1, EnemyEffectBindUnit1;
    public int EnemyBuffID2;
    public string EnemyBuffAniName2 = "";
    public int EnemyBuffAniLoop2;
    public string EnemyEffectNameBegin2 = "", EnemyEffectName2 = "";
    public int EnemyEffectBindPos2, EnemyEffectBindUnit2;
    public int FriendBuffID1;
    public string FriendBuffAniName1 = "";
    public int FriendBuffAniLoop1;
    public string FriendEffectNameBegin1 = "", FriendEffectName1 = "";
    public int FriendEffectBindPos1, FriendEffectBindUnit1;
    public int FriendBuffID2;
    public string FriendBuffAniName2 = "";
    public int FriendBuffAniLoop2;
    public string FriendEffectNameBegin2 = "", FriendEffectName2 = "";
    public int FriendEffectBindPos2, FriendEffectBindUnit2;
    public int SelfBuffID1;
    public string SelfBuffAniName1 = "";
    public int SelfBuffAniLoop1;
    public string SelfEffectNameBegin1 = "", SelfEffectName1 = "";
    public int SelfEffectBindPos1, SelfEffectBindUnit1;
    public int SelfBuffID2;
    public string SelfBuffAniName2 = "";
    public int SelfBuffAniLoop2;
    public string SelfEffectNameBegin2 = "", SelfEffectName2 = "";
    public int SelfEffectBindPos2, SelfEffectBindUnit2;

    public int HurtAuidoID, effectId;
    public string effectResName = "";
    public int effectAudioTime, effectAudioId;

    /// <summary>
    /// Keyed by row number, not by army size, so a size has to be matched against each row's
    /// bounds: 500 lies between 301 and 700 in row 2, which gives 4 models.
    /// </summary>
    [NonSerialized] public Dictionary<int, List<int>> battleModelRuleDic = new();
    /// <summary>
    /// Keyed by model count; the index within a list is the posIndex that GetFightTeamLocalPos
    /// takes.
    /// </summary>
    [NonSerialized] public Dictionary<int, List<Vector3>> battlePosDic = new();
    [NonSerialized] public Dictionary<int, string> AudioDic = new();

    /// <summary>
    /// Null entries are tolerated when animations play, but the list itself must not be null.
    /// </summary>
    public List<SceneObject> playerSubObject = new();
    public List<SceneObject> enemySubObject = new();

    /// <summary>
    /// Field initialisers run before this body, so the dictionaries already exist when they are
    /// filled.
    /// </summary>
    public NewSkillEditParam() => CheckInit();

    /// <summary>Fills the model-count and model-place tables when they are empty.</summary>
    public void CheckInit()
    {
        // Each table is tested separately and filled only when wholly empty, so a repeated call
        // keeps existing entries and does not complete a partly filled table.
        if (battleModelRuleDic.Count == 0)
        {
            // Army sizes from and to (inclusive), the models shown for them, and half of that rounded up.
            battleModelRuleDic[0] = [0, 150, 2, 1];
            // Each row starts one above the previous row's end, so no size falls between rows: 300
            // gives 3 models, 301 gives 4. Keep that when changing a bound, and give any new model
            // count a list of places below.
            battleModelRuleDic[1] = [151, 300, 3, 2];
            battleModelRuleDic[2] = [301, 700, 4, 2];
            battleModelRuleDic[3] = [701, 1200, 5, 3];
            battleModelRuleDic[4] = [1201, 2000, 6, 3];
            battleModelRuleDic[5] = [2001, 999999999, 7, 4];
        }
        if (battlePosDic.Count == 0)
        {
            // A list holds as many places as its key says, so every index from 0 to count - 1
            // resolves.
            battlePosDic[1] = [new(0, 0, 0)];
            battlePosDic[2] = [new(-1, 0, 0), new(1, 0, 0)];
            battlePosDic[3] = [new(0, 0, 1), new(-1, 0, -1), new(1, 0, -1)];
            battlePosDic[4] = [new(-1, 0, 1), new(1, 0, 1), new(-1, 0, -1), new(1, 0, -1)];
            battlePosDic[5] = [new(0, 0, 0), new(-1, 0, 0), new(1, 0, 1), new(-0.5f, 0, 1), new(0.5f, 0, 1)];
            battlePosDic[6] = [new(0, 0, 1), new(-1, 0, 1), new(1, 0, 1), new(0, 0, -1), new(-1, 0, -1), new(1, 0, -1)];
            battlePosDic[7] = [new(0, 0, 0), new(-1, 0, 0), new(1, 0, 0), new(-0.5f, 0, 1), new(0.5f, 0, 1), new(-0.5f, 0, -1), new(0.5f, 0, -1)];
        }
    }

    /// <summary>Keeps the first name given for an id.</summary>
    public void AddMusicNameToDictionary(int id, string name) => AudioDic.TryAdd(id, name);

    /// <summary>
    /// An id with no name gives an empty string instead of throwing.
    /// </summary>
    public string GetAudioName(int SoundId) => AudioDic.GetValueOrDefault(SoundId, "");

    /// <summary>The place of one model of a team of that many; zero (with an error line) for a count or index the table lacks.</summary>
    public Vector3 GetFightTeamLocalPos(int modelCount, int posIndex)
    {
        // The cast to uint turns a negative index into a huge number, so one comparison rejects
        // both ends: -1 becomes 4294967295. Count 3 with index 2 returns (1, 0, -1); count 8 has
        // no list and falls through to the error.
        if (battlePosDic.TryGetValue(modelCount, out var places) && (uint)posIndex < (uint)places.Count) return places[posIndex];
        EngineLog.Error($"[NewSkillEditParam.GetFightTeamLocalPos] no place {posIndex} for a team of {modelCount} models");
        return Vector3.Zero;
    }

    /// <summary>After the delay, one side's models cross-fade to the clip, and back to idle one clip length later.</summary>
    public void PlayAnimation(string animName, bool isPlayer, float time) => StartRoutine(Animate(animName, isPlayer, time));

    IEnumerator Animate(string animName, bool isPlayer, float time)
    {
        // The side's list is read only after this wait, so models added during the delay are
        // animated too.
        yield return new WaitSeconds(time);
        var length = 0f;
        foreach (var model in isPlayer ? playerSubObject : enemySubObject)
        {
            // Null models and those without an animation component are skipped and leave length as
            // it was.
            if (model?.GetComponent<Engine.Animation>() is not { } animation) continue;
            animation.CrossFade(animName);
            length = animation[animName]?.Length ?? 0f;
        }
        // One call returns the whole side, timed by the length last stored in the loop; it stays 0
        // when no model was animated or the clip was not found.
        Invoke(isPlayer ? nameof(PlayPlayerDefauleAnimation) : nameof(PlayEnemyDefauleAnimation), length);
    }

    /// <summary>
    /// Takes no arguments because it is started by name, hence one method per side.
    /// </summary>
    public void PlayPlayerDefauleAnimation() => ReturnToIdle(playerSubObject);

    public void PlayEnemyDefauleAnimation() => ReturnToIdle(enemySubObject);

    static void ReturnToIdle(List<SceneObject> models)
    {
        foreach (var model in models) model?.GetComponent<Engine.Animation>()?.CrossFade(DefaultAnimation);
    }
}
