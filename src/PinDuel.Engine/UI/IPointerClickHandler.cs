namespace PinDuel.Engine.UI;

/// <summary>A UI component told that the pointer went down and came up on it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}
