using Engine.UI;

namespace CvUIFrameWork;

/// <summary>A scroll rect that templates of looping lists carry; it behaves as the plain one, and lists take either.</summary>
public sealed class LoopScrollRectMore : ScrollRect { }
