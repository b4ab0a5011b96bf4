using System.Globalization;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Lane;
using PinDuel.Match;
using PinDuel.Menus;
using PinDuel.Menus.Popups;
using PinDuel.Online;
using PinDuel.Profile;
using PinDuel.Scenes;
using PinDuel.Tests.App;

namespace PinDuel.Tests.InGameUi;

/// <summary>The game as it is built, headless, played with the mouse from the menus through a whole match and back.</summary>
public sealed class MatchLoopTests
{
    [Fact]
    public void A_match_started_from_the_menus_is_played_with_the_mouse_and_its_result_leads_back_to_the_menus()
    {
        var dir = Directory.CreateTempSubdirectory("pinduel-loop-").FullName;
        try
        {
            TestSaves.WritePlayerPastTutorials(dir, r =>
            {
                r.superBalls = 1;
            });
            using var game = new GameHost(dataDir: dir).Start();
            // Headless runs leave the screen out unless asked for it; this one plays the way a window does.
            SceneManager.Register(SceneNames.InGame, () => InGameScene.Build(InGameScene.WithScreen));
            var host = game.Host;
            var manager = game.Manager;
            manager.OnlineSettings = new OnlineSettings { Enabled = false };
            var mouse = new MousePlayer(host);

            // The menus ask about the data first; the answer is kept, so the match does not ask again.
            BasicPopup? notice = null;
            Assert.True(host.RunUntil(() => (notice = Component.FindObjectOfType<BasicPopup>()) is { Enabled: true }, 2f), "no data notice");
            mouse.Click(notice!.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "Accept"));
            Assert.True(host.RunUntil(() => Component.FindObjectOfType<BasicPopup>() is null, 2f), "the notice did not close");
            Assert.True(manager.GDPRWasAccepted);

            mouse.Click(GameObject.Find("PlayButton")!.GetComponent<RectTransform>()!);
            host.RunFor(0.5f);
            mouse.Click(GameObject.Find("League1")!.Transform.Find("Card/Play")!.GameObject.GetComponent<RectTransform>()!);
            Assert.True(Component.FindObjectOfType<Matchmaking>() is { IsShown: true }, "the league's play button was not hit");
            Assert.True(host.RunUntil(() => SceneManager.ActiveScene == SceneNames.InGame, 10f), "the match never opened");
            var controller = Assert.IsType<LevelController>(manager.LevelController);
            var canvas = Assert.IsType<InGameCanvas>(controller.InGameCanvas);
            Assert.True(host.RunUntil(() => controller.IsReady, 2f), "the match did not start");
            Assert.Null(Component.FindObjectOfType<GDPRPopup>());

            var hud = canvas.Hud!;
            Assert.Equal(controller.LevelData!.Player.Name, hud.PlayerTitle!.Text);
            Assert.Equal(controller.LevelData.Opponent.Name, hud.OpponentTitle!.Text);
            Assert.Equal(controller.LevelData.Prize, hud.PrizeLabel!.Text);
            Assert.Equal("1", hud.SuperBallLabel!.Text);

            var superBallTried = false;
            var throws = 0;
            while (!controller.Finished && GameTime.TimeSinceSceneLoad < 900f)
            {
                if (!(controller.PlayerTurn && controller.Positioning && controller.Ball!.State == Ball.BallState.WaitingShot))
                {
                    host.RunFrame();
                    continue;
                }
                if (!superBallTried && controller.CurrentBall == 0)
                {
                    superBallTried = true;
                    host.RunFor(0.5f);
                    // The button on the screen, not the lane under it, takes the click.
                    mouse.Click(hud.SuperBall!);
                    Assert.True(controller.SuperBallUsed, "the super ball button did not answer");
                    Assert.True(controller.Positioning, "a click on the button started a throw");
                    Assert.Equal("0", hud.SuperBallLabel.Text);

                    // Asked whether to leave, the player stays: the popup's buttons are no part of a throw.
                    var ballAt = controller.Ball.Transform.Position;
                    mouse.ShakyClick(GameObject.Find("Quit")!.GetComponent<RectTransform>()!);
                    BasicPopup? question = null;
                    Assert.True(host.RunUntil(() => (question = Component.FindObjectOfType<BasicPopup>()) is { Enabled: true }, 2f), "no quit question");
                    mouse.ShakyClick(question!.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "Decline" && b.IsInteractable).GetComponent<RectTransform>()!);
                    host.RunFor(0.5f);
                    Assert.Null(Component.FindObjectOfType<BasicPopup>());
                    Assert.True(controller.Positioning && !controller.Finished, "declining the quit question threw or quit");
                    Assert.Equal(ballAt.X, controller.Ball.Transform.Position.X, 3);
                }
                var before = controller.Ball.State;
                mouse.Throw(controller);
                throws++;
                Assert.True(controller.OnShot || controller.Finished, $"throw {throws} by the mouse did not leave the hand ({before})");
                if (throws == 1)
                {
                    Assert.NotEqual("0", hud.PowerLabel!.Text);
                }
            }
            Assert.True(controller.Finished, "the match did not end");

            var player = controller.PlayerScoresheet;
            var opponent = controller.OpponentScoresheet;
            Assert.Equal(Total(player), hud.PlayerScore!.Text);
            Assert.Equal(Total(opponent), hud.OpponentScore!.Text);
            for (var frame = 0; frame < 5; frame++)
            {
                for (var ball = 0; ball < (frame == 4 ? 3 : 2); ball++)
                {
                    Assert.Equal(player.GetScoreString(frame, ball), hud.PlayerScoresheetUI!.BoxLabel(frame, ball)!.Text);
                    Assert.Equal(opponent.GetScoreString(frame, ball), hud.OpponentScoresheetUI!.BoxLabel(frame, ball)!.Text);
                }
            }

            var panel = canvas.ResultPanel!;
            Assert.True(panel.GameObject.ActiveInHierarchy, "no result panel");
            Assert.False(canvas.TopBarPanel!.ActiveInHierarchy);
            Assert.Equal(Total(player), panel.PlayerScore!.Text);
            Assert.Equal(Total(opponent), panel.OpponentScore!.Text);
            var won = player.TotalResult() >= opponent.TotalResult();
            Assert.Equal(won ? ResultPanel.PlayerColumnX : ResultPanel.OpponentColumnX, panel.WinnerGroup!.GetComponent<RectTransform>()!.AnchoredPosition.X);
            Assert.True(host.RunUntil(() => panel.NextButton!.IsInteractable, 2f), "the next button never showed");
            Assert.Equal((1, won ? 1 : 0), (manager.Games, manager.Wins));

            mouse.Click(panel.NextButton!);
            Assert.True(host.RunUntil(() => SceneManager.ActiveScene == SceneNames.Menus, 2f), "the next button did not lead home");
            Assert.Null(manager.LevelController);
            Assert.NotNull(GameObject.Find("PlayButton"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static string Total(Scoresheet sheet) => sheet.TotalResult().ToString(CultureInfo.InvariantCulture);
}
