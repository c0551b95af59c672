using Engine;

namespace CvUIFrameWork;

public sealed partial class UIAnimationCtrl
{
    /// <summary>One named group: tweens, clip players and animators that play with it, and objects it shows and hides.</summary>
    [Serializable]
    public sealed class AnimationGroup
    {
        public string uiGroupName = "";
        public List<UITweener?> uiTweenList = new();
        public List<Engine.Animation?> uiShowKeyAnimList = new();
        public List<Animator?> uiShowAnimatorList = new();

        /// <summary>Shown while the group is shown.</summary>
        public List<SceneObject?> uiShowHideEffList = new();

        /// <summary>Hidden while the group is shown.</summary>
        public List<SceneObject?> uiShowHideEffListReverse = new();

        /// <summary>Every tween in this object's tree joins the group, the first time the group's tweens are needed.</summary>
        public SceneObject? uiTweenWithObj;

        public bool mbObjInited;

        public List<UITweener?> TweenList
        {
            get
            {
                if (!mbObjInited && uiTweenWithObj)
                {
                    uiTweenList.AddRange(uiTweenWithObj!.GetComponentsInChildren<UITweener>(includeInactive: true));
                    mbObjInited = true;
                }
                return uiTweenList;
            }
        }

        /// <summary>The tween with the greatest delay plus duration; an earlier one wins a tie, and none that takes no time.</summary>
        internal void FindLongest(ref UITweener? longest, ref float longestTime)
        {
            foreach (var t in TweenList)
            {
                if (!t) continue;
                var time = t!.delay + t.duration;
                if (time <= longestTime) continue;
                longestTime = time;
                longest = t;
            }
        }

        internal void Play(bool forward)
        {
            foreach (var t in TweenList)
            {
                if (!t) continue;
                if (forward) t!.PlayForward();
                else t!.PlayReverse();
            }
            if (forward)
            {
                foreach (var a in uiShowKeyAnimList)
                {
                    if (!a) continue;
                    a!.SceneObject.SetActive(true);
                    a.Play();
                }
                foreach (var a in uiShowAnimatorList)
                {
                    if (!a) continue;
                    a!.SceneObject.SetActive(true);
                    a.Enabled = true;
                }
            }
            Show(uiShowHideEffList, forward);
            Show(uiShowHideEffListReverse, !forward);
        }

        /// <summary>Hidden start state; a reset of this group alone also stops its clips from playing by themselves.</summary>
        internal void Reset(bool oneGroup)
        {
            foreach (var t in TweenList)
                if (t) t!.ResetToBeginning();
            foreach (var a in uiShowKeyAnimList)
            {
                if (!a) continue;
                a!.SceneObject.SetActive(false);
                a.Rewind();
                if (oneGroup) a.PlayAutomatically = false;
            }
            foreach (var a in uiShowAnimatorList)
            {
                if (!a) continue;
                a!.SceneObject.SetActive(false);
                a.Enabled = false;
            }
            Show(uiShowHideEffList, false);
            Show(uiShowHideEffListReverse, true);
        }

        static void Show(List<SceneObject?> objects, bool show)
        {
            foreach (var o in objects)
                if (o) o!.SetActive(show);
        }
    }
}
