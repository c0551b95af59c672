using System.Numerics;
using Engine;
using Lua;

public static partial class TableDataCache
{
    [ScriptVisible]
    public sealed class ModelInfo
    {
        public int modelId;
        public int modelType;
        /// <summary>High, middle and low detail templates.</summary>
        public string resLod0 = "", resLod1 = "", resLod2 = "";
        public string resShow = "";
        public int gridSize;
        public float bigmapScale;
        public int sizeType;
        public Vector3 modelSize;
        public string resLod0_Blue = "", resLod1_Blue = "", resLod2_Blue = "";
        public string animMove = "", animIdle = "", animDead = "", animAttack = "", animHurt = "",
            animDefend = "", animMarch = "", animWalk = "", animShow = "", animShowIdle = "";

        /// <summary>The template for the current quality level, else the first that is set.</summary>
        public string resName => ChooseLod(resLod0, resLod1, resLod2);

        public string blueResName => ChooseLod(resLod0_Blue, resLod1_Blue, resLod2_Blue);

        static string ChooseLod(string lod0, string lod1, string lod2)
        {
            var chosen = GameQuality.QualityLevel switch
            {
                GameQuality.CustomQualityLevel.High => lod0,
                GameQuality.CustomQualityLevel.Medium => lod1,
                GameQuality.CustomQualityLevel.Low or GameQuality.CustomQualityLevel.Lowest => lod2,
                _ => "",
            };
            if (chosen.Length > 0) return chosen;
            return lod0.Length > 0 ? lod0 : lod1.Length > 0 ? lod1 : lod2;
        }

        /// <summary>The model's own clip for a generic animation name; the name itself, with an error line, for any other.</summary>
        public string GetRealAnimClipName(string animName)
        {
            switch (animName)
            {
                case "run": return animMove;
                case "idle": return animIdle;
                case "showidle": return animShowIdle;
                case "die": return animDead;
                case "attack": return animAttack;
                case "hurt": return animHurt;
                case "defend": return animDefend;
                case "show": return animShow;
                case "walk": return animWalk;
                default:
                    EngineLog.Error("GetRealAnimClipName invalid animName=" + animName);
                    return animName;
            }
        }
    }

    [ScriptVisible]
    public sealed class EffectInfo
    {
        public int effectId;
        /// <summary>Node the effect is attached to; empty: the model's root.</summary>
        public string bindPointName = "";
        public string resName = "";
        /// <summary>Object kind the effect carries for clicks; negative: not clickable.</summary>
        public int clickObjType;
        /// <summary>World scale kept whatever the parent's; 0: none.</summary>
        public float fixedScale;
        public bool useDefaultRotation;
    }

    [ScriptVisible]
    public sealed class UIControlInfo
    {
        public int uiIndex;
        public string resName = "";
        public string bindPos = "";
        public int uiControlType;
    }
}
