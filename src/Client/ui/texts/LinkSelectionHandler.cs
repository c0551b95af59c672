using Engine;
using Engine.UI;

/// <summary>Stand-in for the text package's link-selection handler: a click on a link of its rich text hands over the link's id, text and index.</summary>
public sealed class LinkSelectionHandler : Component, IPointerClickHandler
{
    public delegate void LinkSelectionDelegate(string linkId, string linkText, int linkIndex);

    /// <summary>Setting it replaces the one before.</summary>
    public LinkSelectionDelegate? onLinkSelection;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (GetComponent<Text>() is not { } text) return;
        var index = text.FindLinkAt(eventData.Position, eventData.PressEventCamera);
        if (index < 0 || index >= text.Links.Count) return;
        var link = text.Links[index];
        onLinkSelection?.Invoke(link.Id, link.Text, link.Index);
    }
}
