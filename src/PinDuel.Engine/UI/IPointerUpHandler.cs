namespace PinDuel.Engine.UI;

/// <summary>A UI component told that the pointer that went down on it was released (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}
