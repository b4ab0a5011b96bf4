/*
 * Takes screenshots of the ball cards, ball details, upgrade animation, store and two popups, for
 * looking at by eye. It boots the game to its menus from a prepared save, then loads a scene of
 * its own that holds just these views. From there a frame callback works as a state machine: each
 * phase waits a set time, acts, names the next phase and restarts the clock. The only check is
 * that the last phase was reached.
 */
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Localization;
using PinDuel.Menus.Equipment;
using PinDuel.Menus.Store;
using PinDuel.Menus.Popups;
using PinDuel.Profile;
using PinDuel.Scenes;

namespace PinDuel.Tests.Window;

public sealed class ScratchPreview
{
    [DisplayFact]
    public void Preview()
    {
        LocalizationManager.ResetInstance();
        var dir = Directory.CreateTempSubdirectory("pinduel-scratch-").FullName;
        var record = PlayerData.CreateReset();
        record.tutorialStep = 2;
        record.GDPRWasAccepted = true;
        record.games = 10;
        record.softCurrency = 5000;
        record.hardCurrency = 300;
        // The save must be in the folder before the host runs, since the game boots from that
        // folder.
        File.WriteAllBytes(Path.Combine(dir, "PlayerData.dat"), SaveFileWriter.Write(record));
        var host = new WindowHost(new HostOptions { PersistentDataPath = dir, Seed = 4, SystemLanguage = "en" });
        SceneCatalog.RegisterAll();
        EquipmentsPanel? panel = null; Store? store = null; CardUpgradeAnim? anim = null; PopupsController? popups = null;
        // The builder reads the catalog from the game manager, so the scene may be loaded only
        // once the manager exists. It also fills the variables above, which the later phases use
        // without null checks.
        SceneManager.Register("Scratch", () =>
        {
            var canvas = Ui.Canvas("MenusCanvas");
            Ui.Stretched("Bg", canvas.Transform).GameObject.AddComponent<Image>().Color = new Color(0.06f, 0.08f, 0.16f);
            var screen = Ui.Rect("Screen", canvas.Transform); screen.Stretch(0, 70, 0, 56);
            var overlay = Ui.Stretched("Overlay", canvas.Transform);
            panel = EquipmentViews.BuildPanel(screen.Transform, overlay.Transform, GameManager.Instance!.Catalog.Balls);
            store = StoreViews.BuildStore(screen.Transform, GameManager.Instance!.Catalog.CoinsPacks);
            // The store lies on the same screen area as the card panel, so it stays hidden until
            // its own phase.
            store.GameObject.SetActive(false);
            anim = EquipmentViews.BuildUpgradeAnim(overlay.Transform, panel.BallInfo!);
            popups = PopupViews.CreateController(canvas.Transform);
            StoreViews.AddPopupTemplates(popups);
        });
        // The clock holds the time at which the current phase began.
        int frame = 0; string phase = "boot"; float t0 = 0;
        host.OnFrame += h =>
        {
            var m = GameManager.Instance;
            frame++;
            // When the guard of the current phase fails, no case matches and the frame does
            // nothing.
            switch (phase)
            {
                case "boot" when m is { Ready: true } && SceneManager.ActiveScene == SceneNames.Menus:
                    // The first number is the ball and the second the count of cards. Ball 11 gets
                    // 40 here and is the one upgraded in the animation phase.
                    m.Economy.AddBallCards(1, 3); m.Economy.AddBallCards(6, 2); m.Economy.AddBallCards(0, 5); m.Economy.AddBallCards(11, 40);
                    SceneManager.LoadScene("Scratch"); phase = "cards"; t0 = GameTime.Time; break;
                case "cards" when GameTime.Time - t0 > 1f:
                    m!.MenuHasStarted(); h.Screenshot("/tmp/i14shots/cards.png"); phase = "info"; t0 = GameTime.Time; break;
                case "info" when GameTime.Time - t0 > 0.5f:
                    panel!.OpenBallInfo(m!.Catalog.GetBall(0)!); phase = "infoshot"; t0 = GameTime.Time; break;
                case "infoshot" when GameTime.Time - t0 > 0.5f:
                    h.Screenshot("/tmp/i14shots/info.png"); phase = "info2"; t0 = GameTime.Time; break;
                case "info2" when GameTime.Time - t0 > 0.5f:
                    // Ball 12 received no cards above, so this shows the details of a ball that is
                    // still locked.
                    panel!.OpenBallInfo(m!.Catalog.GetBall(12)!); phase = "info2shot"; t0 = GameTime.Time; break;
                case "info2shot" when GameTime.Time - t0 > 0.3f:
                    h.Screenshot("/tmp/i14shots/info-locked.png"); phase = "anim"; t0 = GameTime.Time; break;
                case "anim" when GameTime.Time - t0 > 0.5f:
                    // The details of the ball are opened first, because the animation was built on
                    // that view; then the upgrade is made and played.
                    panel!.OpenBallInfo(m!.Catalog.GetBall(11)!); m.Economy.UpgradeBall(m.Catalog.GetBall(11)!); anim!.Play(); phase = "animmid"; t0 = GameTime.Time; break;
                case "animmid" when GameTime.Time - t0 > 0.6f:
                    h.Screenshot("/tmp/i14shots/anim-mid.png"); phase = "animend"; t0 = GameTime.Time; break;
                // Counted from the middle shot, so the end shot comes at least 2.2 seconds after
                // the start of the animation.
                case "animend" when GameTime.Time - t0 > 1.6f:
                    h.Screenshot("/tmp/i14shots/anim-end.png"); phase = "store"; t0 = GameTime.Time; break;
                case "store" when GameTime.Time - t0 > 0.5f:
                    // Clears the animation, the details and the panel before the store appears, so
                    // that none of them covers it in the shot.
                    anim!.Cancel(); panel!.BallInfo!.OnCloseButton(); panel.GameObject.SetActive(false); store!.GameObject.SetActive(true); m!.MenuHasStarted(); store.BallsShopUpdate(); phase = "storeshot"; t0 = GameTime.Time; break;
                case "storeshot" when GameTime.Time - t0 > 0.5f:
                    h.Screenshot("/tmp/i14shots/store.png"); phase = "popup"; t0 = GameTime.Time; break;
                case "popup" when GameTime.Time - t0 > 0.5f:
                    // Index 4 is the fifth pack, so the catalog must hold at least five.
                    var pack = m!.Catalog.CoinsPacks[4];
                    var p = popups!.Create<CoinsPopup>()!; p.Fill(pack.Prize, pack.Cost); p.SetPicture(CoinPackPictures.For(pack)); p.SetTitle(pack.Title); p.Show();
                    phase = "popupshot"; t0 = GameTime.Time; break;
                case "popupshot" when GameTime.Time - t0 > 0.6f:
                    h.Screenshot("/tmp/i14shots/coins-popup.png"); phase = "bpopup"; t0 = GameTime.Time; break;
                case "bpopup" when GameTime.Time - t0 > 0.5f:
                    // The coins popup is declined first, so the ball popup does not open on top of
                    // it.
                    popups!.Top!.Decline();
                    var b = m!.Economy.BallShopData(1)!;
                    var bp = popups!.Create<BallPopup>()!; bp.Fill(b, m.Economy.BallShopCost(1), 1); bp.SetTitle(b.Name); bp.Show();
                    phase = "bpopupshot"; t0 = GameTime.Time; break;
                case "bpopupshot" when GameTime.Time - t0 > 0.8f:
                    h.Screenshot("/tmp/i14shots/ball-popup.png"); phase = "end"; t0 = GameTime.Time; break;
                case "end" when GameTime.Time - t0 > 0.5f:
                    Application.Quit(); break;
            }
        };
        // Stops after 1800 frames if a phase never gets its condition.
        host.Run(SceneNames.Loader, 45 * 40);
        // On failure the message shows the phase that was stuck.
        Assert.Equal("end", phase);
    }
}
