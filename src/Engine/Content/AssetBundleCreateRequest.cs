namespace Engine;

/// <summary>A bundle being opened over frames; AssetBundle is null once done when it could not be opened.</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    readonly AssetBundle.Opening opening;
    readonly IEnumerator<float> steps;

    internal AssetBundleCreateRequest(AssetBundle.Opening opening)
    {
        this.opening = opening;
        steps = opening.Steps().GetEnumerator();
        ContentOperations.Run(Step);
    }

    public AssetBundle? AssetBundle { get; private set; }

    bool Step()
    {
        if (steps.MoveNext())
        {
            Progress = steps.Current;
            return false;
        }
        AssetBundle = opening.Result;
        Finish();
        return true;
    }
}
