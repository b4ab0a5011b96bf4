using PinDuel.Menus;

namespace PinDuel.Scenes;

/// <summary>The menus: home, leagues, matchmaking, equipment, store and the chest view on one canvas.</summary>
public static class MenusScene
{
    public static void Build() => MenusBuilder.Build();
}
