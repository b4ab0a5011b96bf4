using PinDuel.Engine;

namespace PinDuel.Scenes;

/// <summary>Stands in for the loader until the profile and menus exist.</summary>
public static class PlaceholderScene
{
    public static void Build() => new GameObject("Placeholder");
}
