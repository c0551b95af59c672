namespace CvUIFrameWork;

public enum TabGroupType
{
    /// <summary>At most one tab is selected by clicking; clicking another deselects the rest.</summary>
    TabSingletion = 0,

    /// <summary>Every click toggles the clicked tab alone.</summary>
    MuiltState = 1,
}
