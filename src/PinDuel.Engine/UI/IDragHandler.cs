namespace PinDuel.Engine.UI;

/// <summary>A UI component told that the dragging pointer moved.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}
