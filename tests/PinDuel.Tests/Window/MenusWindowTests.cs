/*
 * Drives the real menus from one frame callback that walks an ordered list of named steps. Each
 * step has a condition polled once per frame and an action that runs once when it holds, usually a
 * mouse press or a screenshot. Conditions also store the popup or advert they find, and later
 * steps read it, so the order of the list matters. The host's run call blocks until the last step
 * quits the application or the frame limit is reached, and only then are the results asserted.
 */
using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Localization;
using PinDuel.Menus;
using PinDuel.Menus.Ads;
using PinDuel.Menus.Popups;
using PinDuel.Online;
using PinDuel.Profile;
using PinDuel.Scenes;
using PinDuel.Tests.Menus;
using PinDuel.Tests.Online;

namespace PinDuel.Tests.Window;

/// <summary>
/// The menus in a real window, clicked through with the mouse and typed on with the keyboard of the X server:
/// home → settings (rename) → profile and its ranking → each tab → the leagues' face → a house advert, and back.
/// Screenshots of each screen are kept with the other window tests' shots.
/// </summary>
public sealed class MenusWindowTests(BackendProcess backend) : IClassFixture<BackendProcess>
{
    private static readonly string Shots = Path.Combine(Path.GetTempPath(), "pinduel-window-tests");

    /// <summary>
    /// Ready is asked again on each frame until it returns true, then Act runs once. Ready may also
    /// store what it found for the steps after it.
    /// </summary>
    private sealed record Step(string Name, Func<bool> Ready, Action Act);

    [XPointerFact]
    public void A_player_clicks_through_home_settings_profile_every_tab_and_an_advert()
    {
        Directory.CreateDirectory(Shots);
        LocalizationManager.ResetInstance();
        var world = new OnlineWorld(backend);
        // Both rivals are on the server before the window opens. The 60 trophies the player
        // reports later fall between their 140 and 35.
        using (var ann = world.Client("Ann"))
        using (var bob = world.Client("Bob"))
        {
            ann.Server.UpdateUserTrophies("Ann", 140);
            bob.Server.UpdateUserTrophies("Bob", 35);
            world.Settle();
        }
        var dir = MenusRig.SaveFolder(r =>
        {
            r.gameWasRated = true;
            (r.games, r.wins, r.hardCurrency) = (6, 4, 35);
        });
        // The advert is cut to three seconds so its end comes well within the run. The change is
        // made on a copy, so the finally block can put the unchanged settings back.
        AdServices.Configure(MenusSettings.Current with { VideoSeconds = 3f });
        using var mouse = XPointer.Open();
        SceneCatalog.RegisterAll();
        var host = new WindowHost(new HostOptions { PersistentDataPath = dir, Width = 540, Height = 960, SystemLanguage = "en", Seed = 3 });
        var done = new List<string>();
        var shots = new List<string>();
        MenusCanvas? canvas = null;
        GameManager? manager = null;
        var configured = false;
        Popup? popup = null;
        HouseAdPanel? advert = null;
        var collectedAt = 0f;

        // The mouse moves in desktop coordinates while the interface reports window coordinates,
        // so each target is converted before the pointer goes there.
        Vector2 Root(Vector2 screen) => host.DesktopPoint(screen);

        // The path must exist under the canvas: a missing object ends in a null reference, not in
        // a wait.
        RectTransform Find(string path) => canvas!.Transform.Find(path)!.GameObject.GetComponent<RectTransform>()!;

        // Searches by name inside the popup stored by an earlier step. Inactive objects are
        // skipped, and First throws if no active one has the name.
        RectTransform InPopup(string name) =>
            popup!.GameObject.GetComponentsInChildren<RectTransform>().First(r => r.GameObject.Name == name && r.GameObject.ActiveInHierarchy);

        void Shoot(string name)
        {
            host.Screenshot(Path.Combine(Shots, name + ".png"));
            shots.Add(name);
        }

        bool Shown(string path) => canvas!.Transform.Find(path)?.GameObject.ActiveInHierarchy == true;

        var pressAt = Vector2.Zero;
        // Only presses. The frame callback lets go on the next frame, so the button is held across
        // a frame boundary.
        void Press(RectTransform target)
        {
            pressAt = Root(target.ScreenRect.Center);
            mouse.MoveTo(pressAt);
            mouse.Press();
        }

        // A step that follows a press usually checks the result of that press, such as the current
        // screen or a destroyed popup. Typing waits until the input field has focus, because keys
        // sent earlier would not reach it.
        var steps = new List<Step>
        {
            new("home", () => canvas is { StartUpDone: true } c && c.Popups!.Count == 0 && GameTime.TimeSinceSceneLoad > 1f, () => Shoot("menus-home")),
            new("gear", () => true, () => Press(Find("TopBar/Settings"))),
            new("settings", () => (popup = canvas!.Popups!.Top) is SettingsPopup { Enabled: true }, () => Press(InPopup("NameInput"))),
            new("type", () => ((SettingsPopup)popup!).InputField!.IsFocused, () => mouse.Type("Strike Queen")),
            new("typed", () => ((SettingsPopup)popup!).InputField!.Text == "Strike Queen", () => Shoot("menus-settings")),
            new("accept", () => true, () => Press(InPopup("Accept"))),
            new("renamed", () => popup!.IsDestroyed && canvas!.HomePanel!.PlayerName!.Text == "Strike Queen", () =>
            {
                // The new name reaches the ranking with the next trophy report.
                manager!.Session.UpdateUserTrophies(manager.PlayerName, 60);
                Press(Find("Screens/Home/PlayerCard"));
            }),
            new("profile", () => (popup = canvas!.Popups!.Top) is ProfilePopup { Enabled: true }, () => Shoot("menus-profile")),
            new("ranking tab", () => true, () => Press(InPopup("RankingTab"))),
            new("ranking", () => popup is ProfilePopup { IsLoading: false } p && p.Ranking!.ActiveSelf && p.ScrollView!.ActiveSelf, () => Shoot("menus-ranking")),
            new("close profile", () => true, () => Press(InPopup("Close"))),
            new("equipment tab", () => popup!.IsDestroyed, () => Press(Find("StoreBottomPanel/EquipmentsTab"))),
            new("equipment", () => canvas!.Screens!.Current == MenuScreen.Equipments && Shown("Screens/Equipments"), () => Shoot("menus-equipment")),
            new("store tab", () => true, () => Press(Find("StoreBottomPanel/StoreTab"))),
            new("store", () => canvas!.Screens!.Current == MenuScreen.Store && Shown("Screens/Store"), () => Shoot("menus-store")),
            new("home tab", () => true, () => Press(Find("StoreBottomPanel/HomeTab"))),
            new("play", () => canvas!.Screens!.Current == MenuScreen.Home && Shown("Screens/Home"), () => Press(Find("Screens/Home/PlayButton"))),
            new("leagues", () => canvas!.Screens!.Current == MenuScreen.Leagues && Shown("Screens/Leagues"), () => Shoot("menus-leagues")),
            new("back", () => true, () => Press(canvas!.LeaguesScreen!.GetComponentsInChildren<RectTransform>().First(r => r.GameObject.Name == "Back" && r.GameObject.ActiveInHierarchy))),
            new("free coins", () => canvas!.Screens!.Current == MenuScreen.Home && canvas.BottomPanel!.CoinsButton!.IsInteractable,
                () => Press(canvas!.BottomPanel!.CoinsButton!.GetComponent<RectTransform>()!)),
            new("advert", () => (advert = Component.FindObjectOfType<HouseAdPanel>()) is { Remaining: < 2f }, () => Shoot("menus-advert")),
            new("advert end", () => advert!.Finished, () => Shoot("menus-advert-end")),
            new("collect", () => true, () =>
            {
                // The burst step waits until more than 1.6 seconds have passed since this moment,
                // and the step after it until the label reads 500 plus the video reward.
                collectedAt = GameTime.TimeSinceSceneLoad;
                Press(advert!.CollectButton!.GetComponent<RectTransform>()!);
            }),
            new("burst", () => GameTime.TimeSinceSceneLoad - collectedAt > 1.6f, () => Shoot("menus-burst")),
            new("paid", () => canvas!.TopBar!.SoftCurrencyLabel!.Text == Utils.FormatCurrency(500 + MenusSettings.Current.VideoRewardCoins),
                () => Shoot("menus-after-advert")),
            new("quit", () => true, Application.Quit),
        };
        var index = 0;
        var wait = 0;
        var released = true;

        // Each frame does at most one thing: let go of the button, count down a pause, or try the
        // current step.
        host.OnFrame += h =>
        {
            manager ??= GameManager.Instance;
            if (manager is { Ready: true } && !configured)
            {
                // Done once, as soon as the manager is ready, so that online calls go to the
                // test's own backend process.
                configured = true;
                manager.OnlineSettings = new OnlineSettings { LambdaEndpoint = backend.Address.ToString(), IdentityEndpoint = backend.Address.ToString() };
            }
            canvas ??= Component.FindObjectOfType<MenusCanvas>();
            if (!released)
            {
                // This pause replaces the four frames set with the press. A press on frame 10 is
                // released on frame 11, frames 12 to 19 count down, and the next step is first
                // tried on frame 20.
                mouse.Release();
                released = true;
                wait = 8;
                return;
            }
            // The counter may fall below zero while the canvas is still missing, which is harmless
            // because only values above zero hold a step back.
            if (wait > 0 || canvas is null || index >= steps.Count)
            {
                wait--;
                return;
            }
            var step = steps[index];
            // A step has no time limit of its own; only the frame limit of the whole run ends the
            // waiting.
            if (!step.Ready())
            {
                return;
            }
            step.Act();
            done.Add(step.Name);
            index++;
            // False sends the next frame into the release branch. The typing step takes that
            // branch too and so gets the longer pause.
            released = !step.Name.Equals("type", StringComparison.Ordinal) && mouse is not null && !IsPress(step);
            wait = 4;
        };

        // Matches steps by name, so a new or renamed step that presses must be listed here, or its
        // button stays down.
        bool IsPress(Step step) => step.Name is "gear" or "settings" or "accept" or "renamed" or "ranking tab" or "close profile"
            or "equipment tab" or "store tab" or "home tab" or "play" or "back" or "free coins" or "collect";

        try
        {
            // At most 3600 frames, so a stuck step ends in the assertion below and not in an
            // endless run.
            host.Run(SceneNames.Loader, maxFrames: 60 * 60);
        }
        finally
        {
            AdServices.Configure(MenusSettings.Current);
            Directory.Delete(dir, true);
        }
        // If the name never arrived in the field, this would read: stuck before "typed" after
        // home, gear, settings, type.
        Assert.True(index == steps.Count, $"stuck before \"{(index < steps.Count ? steps[index].Name : "")}\" after {string.Join(", ", done)}");
        Assert.Equal("Strike Queen", manager!.PlayerName);
    }
}
