/*
 * Animates the update screen frame by frame: Update picks by hotfixType between the download bar
 * with its speed text and a status text with moving dots. The dots advance only after StartDots
 * has armed them and until StopDots clears the text. Speed sampling keeps its time and byte count
 * between frames, and the VersionUpdateStart state zeroes both, so the next download is measured
 * from zero.
 */
using Engine;

public sealed partial class UIHotfix
{
    const float DotInterval = 0.8f;
    const float SpeedInterval = 0.8f;

    int mLoadingDotCount;
    float mLoadingDotTime;
    bool mStartLoadingDot;
    float mDownloadingInterval;
    long mLastDownloadedSize;
    long mDownloadSpeed;

    protected override void Update()
    {
        if (!bInitialized) return;
        if (currentProgress > maxProgress) currentProgress = maxProgress;
        switch (hotfixType)
        {
            case HotfixType.VersionUpdating:
                ShowDownload();
                break;
            case HotfixType.VersionUpdateStart:
                if (progressSlider != null) progressSlider.Value = 0f;
                mDownloadingInterval = 0f;
                mLastDownloadedSize = 0;
                AdvanceDots(TextChecking);
                break;
            case HotfixType.VersionUpdateEnd:
                AdvanceDots(TextDone);
                break;
        }
    }

    /// <summary>The bar, and the speed sampled every 0.8 s and smoothed with the one before.</summary>
    void ShowDownload()
    {
        // Without progress to show, the speed text is blanked while the bar keeps its last value.
        if (loader == null || !loader.GetDownloadProgressForUI(mCurUpdateVersion, out var downloaded, out var total))
        {
            if (speedLab != null) speedLab.Value = "";
            return;
        }
        // Divided as double, since dividing two longs would give 0 until the end; a total of 0
        // leaves the bar alone.
        if (progressSlider != null && total > 0) progressSlider.Value = (float)((double)downloaded / total);
        mDownloadingInterval += Time.DeltaTime;
        if (mDownloadingInterval > SpeedInterval)
        {
            // Divides by the time really elapsed, which overshoots 0.8 s; a byte count that
            // dropped gives 0, not a negative speed.
            var sample = (long)(Math.Max(0, downloaded - mLastDownloadedSize) / mDownloadingInterval);
            // The first sample is taken whole rather than halved against 0; later, 1000 followed
            // by a sample of 2000 gives 1500.
            mDownloadSpeed = mDownloadSpeed < 1 ? sample : (long)((mDownloadSpeed + sample) * 0.5);
            mLastDownloadedSize = downloaded;
            mDownloadingInterval = 0f;
        }
        if (speedLab != null) speedLab.Value = GetString(TextSpeed, HotfixUtility.GetSize(total), HotfixUtility.GetSize(mDownloadSpeed));
    }

    void StartDots(int key)
    {
        mStartLoadingDot = true;
        mLoadingDotCount = 0;
        mLoadingDotTime = Time.GameTime;
        if (mLabelCenterTips != null) mLabelCenterTips.Value = GetString(key, "");
    }

    void AdvanceDots(int key)
    {
        if (!mStartLoadingDot || Time.GameTime - mLoadingDotTime < DotInterval) return;
        mLoadingDotTime = Time.GameTime;
        // Cycles through 0, 1, 2, 3 dots and back to 0.
        mLoadingDotCount = (mLoadingDotCount + 1) % 4;
        if (mLabelCenterTips != null) mLabelCenterTips.Value = GetString(key, new string('.', mLoadingDotCount));
    }

    void StopDots()
    {
        mStartLoadingDot = false;
        if (mLabelCenterTips != null) mLabelCenterTips.Value = "";
    }
}
