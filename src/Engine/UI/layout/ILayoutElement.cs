namespace Engine.UI;

/// <summary>
/// What an object tells the layout about the size it wants: minimum, preferred and the share of spare room it takes.
/// A negative value means "no opinion"; among several elements on one object the highest priority with an opinion wins.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}
