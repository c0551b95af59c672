namespace CvUIFrameWork;

/// <summary>What a click on the selected last tab of a single-selection group does.</summary>
public enum TabSingletionReClick
{
    /// <summary>Nothing changes and nothing is reported.</summary>
    UnCheck = 0,

    /// <summary>Its selection is reported again.</summary>
    ReAcition = 1,

    /// <summary>It is deselected.</summary>
    UnSelect = 2,
}
