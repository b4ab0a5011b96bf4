namespace PinDuel.Engine.UI;

/// <summary>A UI component told that a press on it moved farther than the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}
