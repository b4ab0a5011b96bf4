namespace PinDuel.App;

public static class SceneNames
{
    public const string Loader = "GameLoader";
    public const string Menus = "Menus";
    public const string InGame = "InGame_B";
}
