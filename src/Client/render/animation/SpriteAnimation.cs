using System.Numerics;
using Engine;

/// <summary>
/// Steps a sprite character through the frames of a clip on its sprite renderer, at most one frame per engine frame,
/// always looping. The character's facing picks the direction clip: one per 18 degrees from 0 to 180 relative to the
/// main camera's yaw, mirrored for the other half-circle. The sprite faces the camera, and when the camera turns it
/// turns with it and shows the character from the side the camera now sees.
/// </summary>
public sealed class SpriteAnimation : Component
{
    [SerializeField] SpriteAnimationData? mAnimData;
    [SerializeField] float mSpeed = 1f;
    float mFrameInterval;
    SpriteAnimClip? mCurrentClip;
    bool mIsPlaying;
    float mInterval;
    int mCurrentSpriteIndex;
    SpriteRenderer? mSpriteRender;
    int mCamRotY = -1;
    // The facing last played by angle, for the camera's next turn; null before the first.
    int? mFacing;
    // The camera rotation the sprite last turned to; null before the first.
    Quaternion? mFacedRotation;

    public SpriteAnimationData? AnimationData { get => mAnimData; set => mAnimData = value; }

    public float Speed { get => mSpeed; set => mSpeed = value; }

    /// <summary>Seconds per frame of the current clip.</summary>
    public float FrameInterval { get => mFrameInterval; set => mFrameInterval = value; }

    public SpriteAnimClip? CurrentClip => mCurrentClip;

    /// <summary>The renderer's horizontal mirroring; false without a renderer.</summary>
    public bool FilpX
    {
        get => mSpriteRender != null && mSpriteRender.FlipX;
        set
        {
            if (mSpriteRender != null) mSpriteRender.FlipX = value;
        }
    }

    /// <summary>The frame shown.</summary>
    internal int CurrentSpriteIndex => mCurrentSpriteIndex;

    protected override void Awake()
    {
        mSpriteRender = GetComponent<SpriteRenderer>();
        FaceToCamera();
    }

    /// <summary>Plays the clip of that name from the frame (a frame out of range starts at a random one).</summary>
    public void Play(string clipName, int startFrame)
    {
        if (mAnimData == null)
        {
            EngineLog.Error("[SpriteAnimation.Play] AnimationData is null!");
            return;
        }
        var clip = mAnimData.GetClip(clipName);
        if (clip == null)
        {
            EngineLog.Error("[SpriteAnimation.Play] Not find Clip! clipName=" + clipName);
            return;
        }
        Play(clip, startFrame);
    }

    /// <summary>Plays the clip from the frame; a frame below 0 or past the last starts at a random one.</summary>
    public void Play(SpriteAnimClip? clip, int startFrame)
    {
        if (clip == null)
        {
            EngineLog.Error("[SpriteAnimation.Play] clip is null!");
            return;
        }
        if (mAnimData == null)
        {
            EngineLog.Error("[SpriteAnimation.Play] AnimationData is null!");
            return;
        }
        if (mSpriteRender == null)
        {
            mSpriteRender = GetComponent<SpriteRenderer>();
            if (mSpriteRender == null)
            {
                EngineLog.Error("[SpriteAnimation.Play] mSpriteRender is null!");
                return;
            }
        }
        var count = clip.frames.Count;
        if (count == 0)
        {
            EngineLog.Error("[SpriteAnimation.Play] clip has no frames! clipName=" + clip.name);
            return;
        }
        if (startFrame < 0 || startFrame >= count) startFrame = Random.Shared.Next(count);
        mCurrentSpriteIndex = startFrame;
        mSpriteRender.Sprite = clip.frames[startFrame].sprite;
        mFrameInterval = clip.time / count;
        mInterval = 0f;
        mCurrentClip = clip;
        mIsPlaying = true;
    }

    /// <summary>
    /// Plays the direction clip for a facing in whole degrees relative to the camera's yaw, mirrored past 180 degrees;
    /// the running clip goes on undisturbed when neither the clip nor the mirroring changes.
    /// </summary>
    public void PlayByAngle(int degrees)
    {
        // Without a camera the yaw last read stays; never read, there is nothing to measure against.
        if (Camera.Main is { } camera) mCamRotY = CameraYaw(camera);
        else if (mCamRotY == -1)
        {
            EngineLog.Error("[SpriteAnimation.PlayByAngle] no main camera!");
            return;
        }
        mFacing = degrees;
        if (mAnimData == null)
        {
            EngineLog.Error("[SpriteAnimation.PlayByAngle] AnimationData is null!");
            return;
        }
        var d = degrees + mCamRotY;
        while (d > 360) d -= 360;
        while (d < 0) d += 360;
        var folded = d <= 180 ? d : 360 - d;
        var clipAngle = folded / 18 * 18;
        var clip = mAnimData.GetClipByAngle(clipAngle);
        if (clip == null)
        {
            EngineLog.Error("[SpriteAnimation.PlayByAngle] clip not found! clipAngle = " + clipAngle);
            return;
        }
        var mirror = d > 180;
        if (mIsPlaying && clip == mCurrentClip && mirror == FilpX) return;
        Play(clip, 0);
        FilpX = mirror;
    }

    /// <summary>Stops stepping; the frame shown stays.</summary>
    public void Stop() => mIsPlaying = false;

    /// <summary>Turns the sprite to the main camera's world rotation when there is a main camera.</summary>
    public void FaceToCamera()
    {
        if (Camera.Main is not { } camera) return;
        var rotation = camera.Transform.Rotation;
        Transform.Rotation = rotation;
        mFacedRotation = rotation;
    }

    static int CameraYaw(Camera camera) => (int)camera.Transform.EulerAngles.Y;

    /// <summary>
    /// After the camera has turned: the sprite faces it again, and a running direction clip is chosen again for the
    /// new yaw; a stopped one keeps its picture until it plays again.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Camera.Main is not { } camera || camera.Transform.Rotation == mFacedRotation) return;
        FaceToCamera();
        if (mIsPlaying && mFacing is { } facing && CameraYaw(camera) != mCamRotY) PlayByAngle(facing);
    }

    protected override void Update()
    {
        if (!mIsPlaying || mCurrentClip == null || mSpriteRender == null) return;
        var frames = mCurrentClip.frames;
        if (frames.Count == 0) return;
        mInterval += Time.DeltaTime * mSpeed;
        if (mInterval < mFrameInterval) return;
        // The remainder is dropped: at most one frame a frame.
        mInterval = 0f;
        mCurrentSpriteIndex = (mCurrentSpriteIndex + 1) % frames.Count;
        mSpriteRender.Sprite = frames[mCurrentSpriteIndex].sprite;
    }
}
