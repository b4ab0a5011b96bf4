using PinDuel.Engine;

namespace PinDuel.Menus;

/// <summary>Switches the menus' panels for a screen when the canvas asks for one.</summary>
public sealed class MenusScreens : Component
{
    private MenusCanvas? _menusCanvas;

    /// <summary>Scene value: the canvas whose screen changes this follows.</summary>
    public MenusCanvas? MenusCanvas
    {
        get => _menusCanvas;
        set => _menusCanvas = value;
    }

    /// <summary>The screen made visible last.</summary>
    public MenuScreen Current { get; private set; } = MenuScreen.Home;

    public void GoToScreen(MenuScreen screen)
    {
        if (_menusCanvas is not { } c)
        {
            return;
        }
        Current = screen;
        c.BottomPanel?.GameObject.SetActive(screen is MenuScreen.Home or MenuScreen.Equipments or MenuScreen.Store);
        c.HomePanel?.GameObject.SetActive(screen == MenuScreen.Home);
        c.TopBar?.GameObject.SetActive(screen is not (MenuScreen.Matchmaking or MenuScreen.Chest));
        c.EquipmentsScreen?.SetActive(screen == MenuScreen.Equipments);
        c.MatchmakingScreen?.SetActive(screen == MenuScreen.Matchmaking);
        c.LeaguesScreen?.SetActive(screen == MenuScreen.Leagues);
        c.StoreScreen?.SetActive(screen == MenuScreen.Store);
        // The chest screen hides everything; its view is shown through the chest image, not switched here.
    }

    protected override void Awake()
    {
        if (_menusCanvas is not null)
        {
            _menusCanvas.OnScreenChange += GoToScreen;
        }
    }

    protected override void OnDestroy()
    {
        if (_menusCanvas is not null)
        {
            _menusCanvas.OnScreenChange -= GoToScreen;
        }
    }
}
