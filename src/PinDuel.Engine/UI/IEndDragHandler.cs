namespace PinDuel.Engine.UI;

/// <summary>A UI component told that the dragging pointer was released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}
