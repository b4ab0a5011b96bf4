namespace PinDuel.Engine.UI;

/// <summary>A UI component told that the pointer went down on it (or on a graphic below it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}
