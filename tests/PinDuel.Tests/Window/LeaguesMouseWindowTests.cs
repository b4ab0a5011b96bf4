/*
 * Drives the menus and the start of a match with a real pointer, as one script of steps that reads
 * from top to bottom. Building the script does nothing by itself: the host's frame event advances
 * it during Run. Local variables carry values between steps, such as the menus canvas, the
 * carousel position before the swipe and the coins before the match. Checks inside the steps
 * throw; the frame handler keeps the first exception, quits the game and leaves it to the test to
 * throw again after Run.
 */
using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Localization;
using PinDuel.Match;
using PinDuel.Menus;
using PinDuel.Menus.Popups;
using PinDuel.Online;
using PinDuel.Profile;
using PinDuel.Scenes;

namespace PinDuel.Tests.Window;

/// <summary>
/// The way into a match with a mouse through the X server: home, Play, a swipe along the league cards, a locked
/// league's notice, league 1, the search (cancelled and started again), both players presented, and the match against
/// the bot with its mark.
/// </summary>
public sealed class LeaguesMouseWindowTests
{
    private static readonly string Shots = Path.Combine(Path.GetTempPath(), "pinduel-window-tests");

    [XPointerFact]
    public void A_player_swipes_the_leagues_is_told_why_one_is_locked_and_plays_league_one_against_the_marked_bot()
    {
        Directory.CreateDirectory(Shots);
        LocalizationManager.ResetInstance();
        var dir = Directory.CreateTempSubdirectory("pinduel-window-leagues-").FullName;
        TestSaves.WritePlayerPastTutorials(dir, r =>
        {
            r.GDPRWasAccepted = true;
        });
        using var mouse = XPointer.Open();
        SceneCatalog.RegisterAll();
        var host = new WindowHost(new HostOptions { PersistentDataPath = dir, Width = 540, Height = 960, SystemLanguage = "en" });
        MenusCanvas? menus = null;
        LevelController? controller = null;
        float before = 0f, coins = 0f;
        var grab = Vector2.Zero;

        Vector2 Root(Vector2 screen) => host.DesktopPoint(screen);

        // The first part of the path is looked up in the scene and the rest child by child, so
        // "League1/Card/Play" is the Play under league 1's card and not another league's. A
        // missing part fails here, at the moment of the click.
        Vector2 Centre(string path)
        {
            var target = path.Split('/');
            var t = GameObject.Find(target[0])!.Transform;
            foreach (var part in target.Skip(1))
            {
                t = t.Find(part)!;
            }
            return RectTransform.Of(t.GameObject).ScreenRect.Center;
        }

        // Hands on a function instead of a point, because the widgets do not exist yet while the
        // script is being put together.
        WindowSteps Click(WindowSteps steps, string name, string path) => ClickAt(steps, name, () => Centre(path));

        // Moving, pressing and releasing are separate steps with waits between, so the game gets
        // frames with the pointer over the widget and with the button held.
        WindowSteps ClickAt(WindowSteps steps, string name, Func<Vector2> at) => steps
            .Do("point at " + name, () => mouse.MoveTo(Root(at())))
            .Wait(2)
            .Do("press " + name, mouse.Press)
            .Wait(2)
            .Do("release " + name, mouse.Release);

        void Shot(string name) => host.Screenshot(Path.Combine(Shots, "leagues-" + name + ".png"));

        var steps = new WindowSteps()
            .Then("the menus have started", _ =>
            {
                // The condition also does set-up on the call where it holds: the online settings
                // are replaced and the coins read before Play is clicked.
                menus = Component.FindObjectOfType<MenusCanvas>();
                if (menus is { StartUpDone: true })
                {
                    // Offline: the search fails at once and the bot is taken without asking.
                    GameManager.Instance!.OnlineSettings = new OnlineSettings { Enabled = false };
                    coins = GameManager.Instance.Economy.SoftCurrency;
                    return true;
                }
                return false;
            })
            .Wait(20)
            .Do("home", () => Shot("1-home"));
        Click(steps, "Play", "PlayButton")
            .Then("the league screen shows", f => f > 30 && menus!.Leagues is { IsActiveAndEnabled: true })
            .Do("leagues", () =>
            {
                Shot("2-carousel");
                before = menus!.Leagues!.ScrollViewSnap!.CurrentPosition;
            })
            .Do("press on league 1", () =>
            {
                // Kept fixed for the whole swipe, because the card moves along with the pointer
                // and its centre would move too.
                grab = Centre("League1");
                mouse.MoveTo(Root(grab));
                mouse.Press();
            })
            .Then("swipe left", f =>
            {
                // Measured from the starting point, not added up: f = 16 puts the pointer 144 px
                // to the left, and that is also where the swipe ends.
                mouse.MoveTo(Root(grab - new Vector2(9f * f, 0f)));
                return f >= 16;
            })
            .Do("let go", mouse.Release)
            .Then("the carousel settles on league 2", f => f > 45)
            .Do("swiped", () =>
            {
                Shot("3-swiped");
                var snap = menus!.Leagues!.ScrollViewSnap!;
                // Going on to the next league lowers the position, so it must have dropped by more
                // than 100. Cards count from 0, so a scale near 1 for card 1 shows that league 2
                // is the one in front.
                Assert.True(snap.CurrentPosition < before - 100f, $"the swipe did not move the cards ({before} → {snap.CurrentPosition})");
                Assert.InRange(snap.CalculateScale(1), 0.97f, 1f);
            });
        Click(steps, "league 2's lock", "League2/Card/Locked/Panel")
            .Then("the locked league's notice", f => f > 20 && menus!.Popups!.Top is NoTrophiesPopup { Enabled: true })
            .Do("locked notice", () =>
            {
                Shot("4-locked");
                var text = ((NoTrophiesPopup)menus!.Popups!.Top!).LackTrophies!.Text;
                Assert.Equal("You need 60 more trophies to play in this league.", text);
            });
        Click(steps, "OK", "NoTrophiesPopup/Card/AcceptGroup/Accept")
            .Then("back on league 1", f => f > 60)
            .Do("league 1 again", () =>
            {
                // The wait before this looks at nothing but time, so the closed popup and the
                // return to card 0 have to be checked here.
                Assert.Null(menus!.Popups!.Top);
                Assert.InRange(menus.Leagues!.ScrollViewSnap!.CalculateScale(0), 0.97f, 1f);
                Shot("5-back-to-league-1");
            });
        Click(steps, "league 1's Play", "League1/Card/Play")
            .Then("the search shows", f => f > 15)
            .Do("searching", () =>
            {
                Assert.True(menus!.Matchmaking!.IsShown);
                Shot("6-searching");
            });
        // A player who cancels and searches again finds the search screen as before, not an empty one.
        ClickAt(steps, "Cancel", () => RectTransform.Of(menus!.Matchmaking!.Loading!.Transform.Find("Cancel")!.GameObject).ScreenRect.Center)
            .Then("home again", f => f > 15 && menus!.Screens!.Current == MenuScreen.Home);
        Click(steps, "Play again", "PlayButton")
            .Then("the league screen shows again", f => f > 30 && menus!.Leagues is { IsActiveAndEnabled: true });
        Click(steps, "league 1's Play again", "League1/Card/Play")
            .Then("the search shows again", f => f > 15)
            .Do("searching again", () =>
            {
                Shot("6b-searching-again");
                var mm = menus!.Matchmaking!;
                // IsShown alone could hold for a screen without its contents, hence the second
                // test on the loading group.
                Assert.True(mm.IsShown && mm.Loading!.ActiveInHierarchy, "the second search shows an empty screen");
            })
            .Then("the players are presented", f => menus!.Matchmaking!.Loaded!.ActiveSelf && f > 90)
            .Do("presented", () =>
            {
                Shot("7-players");
                var mm = menus!.Matchmaking!;
                var setup = GameManager.Instance!.LevelData!;
                Assert.False(setup.IsOnline);
                Assert.True(mm.BotMark!.ActiveSelf);
                Assert.Equal(0f, mm.MultiplayerGroup!.Alpha);
                Assert.Equal(setup.Opponent.Name, mm.OpponentLabel!.Text);
                Assert.Equal("League 1", mm.LoadedTitle!.Text);
            })
            .Then("the match starts", _ => (controller = GameManager.Instance!.LevelController) is { IsReady: true })
            .Wait(60)
            .Do("the match, with the bot marked", () =>
            {
                Shot("8-match");
                var hud = ((InGameCanvas)controller!.InGameCanvas!).Hud!;
                Assert.True(hud.OpponentBotMark!.ActiveInHierarchy);
                // Two searches were started but only one entry may be missing: with 500 coins and
                // an entry of 50 the balance must be 450, not 400.
                Assert.Equal(coins - GameManager.Instance!.Catalog.GetLeague(1)!.Entry, GameManager.Instance.Economy.SoftCurrency);
            });
        // A failed check stops the run; it is thrown again once the window has closed.
        Exception? failure = null;
        host.OnFrame += _ =>
        {
            try
            {
                steps.Frame();
            }
            catch (Exception e) when (failure is null)
            {
                // Quitting lets Run return instead of playing on with a broken script; the filter
                // above lets no later exception replace the first one.
                failure = e;
                Application.Quit();
            }
        };

        try
        {
            host.Run(SceneNames.Loader, 45 * 60);
            if (failure is not null)
            {
                // Wrapped to add the step's name, and tested before Done, which could only tell
                // that the script stopped.
                throw new InvalidOperationException("failed at: " + steps.Current, failure);
            }
            Assert.True(steps.Done, "stopped at: " + steps.Current);
        }
        finally
        {
            // A script that broke in the middle of a press would otherwise leave the button held
            // on the X server after the test. The pointer is then sent far away from where the
            // window was.
            mouse.Release();
            mouse.MoveTo(new Vector2(4000f, 4000f));
            Directory.Delete(dir, true);
        }
    }
}
