using PinDuel.Engine;

namespace PinDuel.Menus.Popups;

/// <summary>How to make one kind of popup: its type and a builder that creates it under a parent.</summary>
public sealed record PopupTemplate(Type Type, Func<Transform, Popup> Build)
{
    public static PopupTemplate Of<T>(Func<Transform, T> build) where T : Popup => new(typeof(T), build);
}
