namespace PinDuel.Menus;

/// <summary>The screens of the menus; <see cref="MenusScreens.GoToScreen"/> shows the panels of one.</summary>
public enum MenuScreen
{
    Home = 0,
    Equipments = 1,
    Matchmaking = 2,
    Leagues = 3,
    Store = 4,
    Chest = 5,
}
