/*
 * Drives the game's window from a script of steps instead of calling the menus directly. The test
 * first fills the steps list, where each entry has a name, a condition and an action, and only
 * then starts the host. The OnFrame handler performs at most one step per frame and moves on when
 * the step's condition holds, so the script follows the game's own pace. The last step quits the
 * game, after which the save file is compared with the expected spending.
 */
using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Localization;
using PinDuel.Menus;
using PinDuel.Menus.Ads;
using PinDuel.Menus.Popups;
using PinDuel.Menus.Shop;
using PinDuel.Profile;
using PinDuel.Scenes;
using PinDuel.Tests.Profile;
using PinDuel.Tests.Window;

namespace PinDuel.Tests.Menus;

/// <summary>
/// The collection and the store in a real window, played with a mouse through the X server: open a ball's card,
/// upgrade it, choose it, buy a card in the ball shop and a coin pack. The screenshots stay in the temp folder
/// "pinduel-equipment-window" to look at.
/// </summary>
public sealed class EquipmentStoreWindowTests
{
    /// <summary>
    /// Separate from the save folder, which is deleted at the end, so the pictures outlive the run.
    /// </summary>
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "pinduel-equipment-window");

    [XPointerFact]
    public void A_mouse_upgrades_and_chooses_a_ball_then_buys_a_card_and_coins_and_all_of_it_is_saved()
    {
        Directory.CreateDirectory(Folder);
        LocalizationManager.ResetInstance();
        var dir = Directory.CreateTempSubdirectory("pinduel-equipment-window-").FullName;
        TestSaves.WritePlayerPastTutorials(dir, r =>
        {
            r.GDPRWasAccepted = true;
            r.gameWasRated = true;
            r.games = 8;
            r.softCurrency = 2000;
            r.hardCurrency = 150;
            r.ownedBalls = [];
            r.ownedBalls_v2!.Add(new OwnedBall(1, 4));
            r.ownedBalls_v2.Add(new OwnedBall(6, 2));
            r.ownedBalls_v2.Add(new OwnedBall(11, 1));
        });
        // This setting and the localization instance are static, so both are put back in the
        // finally block for the tests that follow.
        AdServices.Configure(new MenusSettings { AdService = MenusSettings.NoService });
        using var mouse = XPointer.Open();
        SceneCatalog.RegisterAll();
        var host = new WindowHost(new HostOptions { PersistentDataPath = dir, Width = 540, Height = 960, SystemLanguage = "en" });
        // Assigned by the first step's condition once the menus have started. The later lambdas
        // capture the variable, not its value, so they see the canvas although it is null while
        // the list is being built.
        MenusCanvas? canvas = null;
        var log = new List<string>();
        long soft = 0, gems = 0;

        // Only active objects match, and First throws when there is none, so a step must not look
        // up its target before its condition says the screen is there.
        RectTransform Under(Component root, string name) =>
            root.GameObject.GetComponentsInChildren<RectTransform>().First(r => r.GameObject.Name == name && r.GameObject.ActiveInHierarchy);
        // The pointer moves over the whole desktop, so a position inside the window has to be
        // converted first.
        Vector2 Root(Vector2 screen) => host.DesktopPoint(screen);

        // Each step waits for its condition, then acts; a click is a move, a press and a release a few frames apart.
        var steps = new List<(string Name, Func<bool> Ready, Action<WindowHost> Act)>();
        void Click(string name, Func<RectTransform> target, Func<bool> ready)
        {
            // The target is looked up when the step runs, not when it is added, since most of
            // these objects do not exist or are hidden at that time. Press and release need no
            // condition of their own, as the frame gap spaces them out.
            steps.Add((name + ": move", ready, _ => mouse.MoveTo(Root(target().ScreenRect.Center))));
            steps.Add((name + ": press", () => true, _ => mouse.Press()));
            steps.Add((name + ": release", () => true, _ => mouse.Release()));
        }
        void Shot(string name, Func<bool> ready) => steps.Add(("shot " + name, ready, h => h.Screenshot(Path.Combine(Folder, name + ".png"))));

        var popups = () => canvas!.Popups!;
        Click("equipment tab", () => Under(canvas!, "EquipmentsTab"), () => (canvas = GameObject.Find("MenusCanvas")?.GetComponent<MenusCanvas>()) is { StartUpDone: true });
        Shot("1-collection", () => canvas!.EquipmentsPanel!.GameObject.ActiveInHierarchy);
        Click("Cherry Pop's card", () => Under(canvas!, "BallCard1"), () => true);
        Shot("2-ball-info", () => canvas!.EquipmentsPanel!.BallInfo!.IsShown);
        Click("upgrade", () => Under(canvas!.EquipmentsPanel!.BallInfo!, "UpgradeButton"), () => true);
        // Tweens with a negative loop count never complete, so they are left out of the wait;
        // otherwise the step would hang.
        Shot("3-upgrade", () => canvas!.CardUpgradeAnim!.IsShown && canvas.CardUpgradeAnim.Tweens.All(t => t.IsComplete || t.Loops < 0));
        Click("presentation's OK", () => Under(canvas!.CardUpgradeAnim!, "CloseButton"), () => true);
        Click("select", () => Under(canvas!.EquipmentsPanel!.BallInfo!, "SelectButton"), () => !canvas!.CardUpgradeAnim!.IsShown);
        // Waiting for the selected ball to be 1 proves that the select click took effect before
        // the tab is changed.
        Click("store tab", () => Under(canvas!, "StoreTab"), () => GameManager.Instance!.Economy.SelectedBallId == 1);
        Shot("4-store", () => canvas!.Store!.GameObject.ActiveInHierarchy);
        Click("ball shop offer", () => Under(canvas!, "BallButton1"), () => true);
        Click("buy a card", () => Under(popups().Top!, "Buy"), () => popups().Top is BallPopup { Enabled: true });
        // The condition also records the gem balance after the purchase, which the final check
        // uses to work out what the card cost.
        Shot("5-ball-popup-after", () => { gems = GameManager.Instance!.Economy.HardCurrency; return gems < 150; });
        Click("close the ball popup", () => Under(popups().Top!, "Close"), () => true);
        // The count alone is not enough: the next click also waits for the popups' background to
        // be gone.
        Click("coin pack", () => Under(canvas!, "CoinsButton1"), () => popups().Count == 0 && !popups().Background!.GameObject.ActiveSelf);
        Click("buy coins", () => Under(popups().Top!, "Buy"), () => popups().Top is CoinsPopup { Enabled: true });
        // After the upgrade 1200 coins are left, so a higher balance means the pack was paid out.
        // The label is waited for as well, so the picture shows the final 1700.
        Shot("6-coins-bought", () => GameManager.Instance!.Economy.SoftCurrency > 1200 && !popups().Background!.GameObject.ActiveSelf && canvas!.TopBar!.SoftCurrencyLabel!.Text == Utils.FormatCurrency(1700));
        steps.Add(("quit", () => (soft = GameManager.Instance!.Economy.SoftCurrency) > 1200 && popups().Count == 0, _ => Application.Quit()));

        var index = 0;
        var frames = 0;
        host.OnFrame += h =>
        {
            // The counter restarts after each step, so a step runs on the fourth frame after the
            // previous one at the earliest, and later if its condition is not met yet.
            if (index >= steps.Count || ++frames < 4)
                return;
            var (name, ready, act) = steps[index];
            if (!ready())
                return;
            log.Add($"{GameTime.Time:F2}s {name}");
            act(h);
            index++;
            frames = 0;
        };
        try
        {
            host.Run(SceneNames.Loader, 45 * 60);
        }
        finally
        {
            LocalizationManager.ResetInstance();
            AdServices.Configure(MenusSettings.Load(Path.Combine(GameDataPaths.Root, MenusSettings.FileName)));
        }

        // A condition that never holds leaves the index short, and the message then names the step
        // it was stuck on along with the timed log of those done.
        Assert.True(index == steps.Count, $"stopped before \"{(index < steps.Count ? steps[index].Name : "")}\": " + string.Join(", ", log));
        // Upgrade 800 coins, one card of Classic for 1 gem, 500 coins for 10 gems; the record on disk holds it all.
        var saved = Persistence.ReadFile(Path.Combine(dir, "PlayerData.dat"));
        // Deleted before the value checks, so a failed one does not leave the folder behind.
        Directory.Delete(dir, true);
        Assert.Equal(2000 - 800 + 500, saved.softCurrency);
        // The bracket is the card's price as observed: with 149 gems after it, the record must
        // hold 150 - 10 - 1 = 139.
        Assert.Equal(150 - 10 - (150 - gems), saved.hardCurrency);
        Assert.Equal(1, saved.ballId);
        Assert.Equal(2, saved.ownedBalls_v2!.Single(b => b.Id == 1).Level);
    }
}
