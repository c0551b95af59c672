using System.Numerics;
using Engine;
using Lua;

namespace GameFramework;

public partial class SLGCameraControl
{
    public enum eCameraState
    {
        Idle = 0,
        SimpleMove = 1,
        InertiaMove = 2,
        Follow = 3,
        /// <summary>Nothing enters it; kept so the numbers of the states after it stay.</summary>
        RotateSelf = 4,
        RotateAround = 5,
        SmoothTransition = 6,
        Orbit = 7,
        FollowFlyObject = 8,
    }

    /// <summary>The look-at distance and zoom speed a scene gives its camera; scene data.</summary>
    [Serializable]
    public sealed class DefaultParam
    {
        public float defaultLookAtDistance = 10f;
        public float groundFlatHeight;
        public Vector3 defaultRotation = new(30f, 0f, 0f);
        [SerializeField] float zoomParam;

        /// <summary>The stored value when above 0, else what suits the platform's zoom input.</summary>
        public float ZoomParam
        {
            get => zoomParam > 0f ? zoomParam : Application.IsMobilePlatform ? 0.2f : 25f;
            set => zoomParam = value;
        }
    }

    public sealed class SimplerMoveParam
    {
        public Vector3 targetPos;
        /// <summary>World units per second; float maximum arrives at once.</summary>
        public float speed;
        public Action? onMoveEnd;
        /// <summary>Called instead of the end when another move takes the glide's place: its owner lets go of what it held for the end.</summary>
        public Action? onMoveDropped;
    }

    public sealed class InertiaMoveParam
    {
        public readonly MovementBySpeed mMovementMode = new(0.67f);
        public Action? onMoving;
        public Action? onMoveEnd;
    }

    public sealed class FllowParam
    {
        public Transform? fllowTarget;
        public LuaFunction? followEndCallback;

        /// <summary>Calls the end function once and lets it go.</summary>
        public void OnFollowEnd() => ScriptHandles.CallOnce(ref followEndCallback);

        /// <summary>The follow will never end as a follow: its end function goes uncalled.</summary>
        public void Drop() => ScriptHandles.Release(ref followEndCallback);
    }

    public sealed class ZoomSmoothFovParam
    {
        public float mStartFov;
        public float mTargetFov;
        public float mSmoothTime;
        public float mRunningTime;
    }

    public sealed class RotateAroundParam
    {
        /// <summary>Its y decides whether the camera turns above or below the centre.</summary>
        public Vector3 rotateCenter;
        /// <summary>The arc, in degrees from world +x, that the camera's offset from its pivot may take.</summary>
        public float minRotAngleBeginX;
        public float maxRotAngleBeginX;
        public readonly MovementByDistance mMovementMode = new();
    }

    public sealed class SmoothTransitionParam
    {
        public Vector3 mStartPos;
        public Quaternion mStartRot;
        public Vector3 mTargetPos;
        public Quaternion mTargetRot;
        public float mSmoothTime;
        public float mRunningTime;
        public LuaFunction? mOnEnd;
        public float mStartFov;
        /// <summary>1 or less leaves the field of view alone.</summary>
        public float mEndFov;

        /// <summary>The end function while it runs: it may start the next transition, which replaces it but must not release it mid-call.</summary>
        LuaFunction? ending;

        public void Clear()
        {
            mStartFov = mEndFov = 0f;
            ReleaseEnd();
        }

        /// <summary>Lets go of the held end function uncalled; one that is running now goes when it returns.</summary>
        public void ReleaseEnd()
        {
            var f = mOnEnd;
            mOnEnd = null;
            if (f != null && !ReferenceEquals(f, ending)) f.Dispose();
        }

        /// <summary>Calls the end function; it stays held during the call, so a transition it starts sees it and replaces it.</summary>
        public void CallEnd()
        {
            var f = mOnEnd;
            if (f == null) return;
            ending = f;
            try
            {
                if (f.IsAlive) f.Call();
            }
            finally
            {
                ending = null;
                if (ReferenceEquals(mOnEnd, f)) mOnEnd = null;
                f.Dispose();
            }
        }
    }

    public struct CamPosRecordInfo
    {
        public Vector3 mPos;
        public Quaternion mRot;
        public float mFov;
    }

    public sealed class OrbitParam
    {
        public CameraOrbitData? mOrbitData;
        public LuaFunction? mCallback;
        /// <summary>The node being flown to.</summary>
        public int mDataIndex;
        /// <summary>Seconds spent on the current leg.</summary>
        public float mDataDuration;

        public void Clear()
        {
            mOrbitData = null;
            ScriptHandles.Release(ref mCallback);
            mDataIndex = 0;
            mDataDuration = 0f;
        }
    }

    public sealed class FollowFlyObjectParam
    {
        public Transform? mFollowTarget;
        /// <summary>World-space offset from the target, not turned with it.</summary>
        public Vector3 mLocalPos;
        /// <summary>Euler degrees relative to the target's rotation.</summary>
        public Vector3 mLocalRot;
        public bool mHideTargetObject = true;
        public float mFollowTime;
        public float mDuration;
        public Action? mCallback;
        /// <summary>Called instead of the end when another move cuts the ride short.</summary>
        public Action? mDropped;

        public void Clear()
        {
            mFollowTarget = null;
            mLocalPos = mLocalRot = Vector3.Zero;
            mHideTargetObject = true;
            mFollowTime = mDuration = 0f;
            mCallback = null;
            mDropped = null;
        }
    }
}
