using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Menus;
using PinDuel.Profile;
using PinDuel.Tests.App;
using PinDuel.Tests.InGameUi;
using PinDuel.Tests.Menus;

namespace PinDuel.Tests.Localization;

/// <summary>
/// Every text a player can bring up on the screens fits the box it was laid out for, in each of the three languages:
/// a label whose text runs past its box spills over its neighbours (a caption over a price, a link past the card).
/// </summary>
public class LabelsFitTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("pt")]
    [InlineData("ru")]
    public void Menu_screens_and_popups_keep_every_text_inside_its_box(string language)
    {
        var now = DateTime.Now;
        var dir = MenusRig.SaveFolder(r =>
        {
            r.games = 10; // the store and its tab are open
            r.softCurrency = 5000;
            r.hardCurrency = 500;
            r.chestSlotState1 = new ChestSlotState(ChestSlotEnum.Locked, ChestSlotRarity.Legendary, now);
            r.chestSlotState2 = new ChestSlotState(ChestSlotEnum.Opening, ChestSlotRarity.Rare, now.AddHours(3));
            r.chestSlotState3 = new ChestSlotState(ChestSlotEnum.Openable, ChestSlotRarity.Common, now);
        });
        using var game = new GameHost(language: language, dataDir: dir);
        game.Start();
        game.Host.RunFor(2f);
        var canvas = Component.FindObjectOfType<MenusCanvas>()!;
        var spills = new List<string>();
        void Look(string where)
        {
            game.Host.RunFor(1.5f);
            spills.AddRange(Spills(canvas.GameObject, where));
        }
        void CloseAll()
        {
            while (canvas.Popups!.Top is { } top)
            {
                canvas.Popups.Close(top, null);
                game.Host.RunFor(0.6f);
            }
        }

        foreach (var screen in new[] { MenuScreen.Home, MenuScreen.Equipments, MenuScreen.Leagues, MenuScreen.Store })
        {
            canvas.GoToScreen(screen);
            Look(screen.ToString());
        }
        canvas.GoToScreen(MenuScreen.Home);
        canvas.SettingsButton();
        Look("settings");
        CloseAll();
        canvas.ProfileButton();
        Look("profile");
        CloseAll();
        foreach (var slot in new[] { 1, 2 })
        {
            canvas.CheckOpenSlot(canvas.Chests!.Slot(slot)!);
            Look($"chest popup of slot {slot}");
            CloseAll();
        }
        canvas.GoToScreen(MenuScreen.Equipments);
        canvas.EquipmentsPanel!.OpenBallInfo(canvas.Balls[0]);
        Look("ball information");
        canvas.GoToScreen(MenuScreen.Store);
        canvas.ButtonCoinsClick(game.Manager.Catalog.CoinsPacks[^1]);
        Look("coin pack popup");
        CloseAll();
        canvas.SelectLeague(3);
        Look("locked league popup");
        CloseAll();
        canvas.GoToScreen(MenuScreen.Matchmaking);
        canvas.Matchmaking!.ShowPlayOffButton();
        Look("matchmaking with the bot on offer");

        Assert.Empty(spills);
    }

    [Theory]
    [InlineData("en.json")]
    [InlineData("br.json")]
    [InlineData("kz.json")]
    public void The_match_screen_its_messages_and_the_data_notice_keep_every_text_inside_its_box(string file)
    {
        using var rig = new MatchScreenRig(language: file);
        var spills = new List<string>();
        void Look(string where)
        {
            rig.Host.RunFor(1.5f);
            spills.AddRange(Spills(rig.Canvas.GameObject, where));
            if (rig.Canvas.Popups!.Top is { } top)
            {
                rig.Canvas.Popups.Close(top, null);
                rig.Host.RunFor(0.6f);
            }
        }

        rig.Canvas.ShowStats();
        rig.Canvas.ShowSuperBall();
        Look("match screen");
        foreach (var key in new[] { "welcome", "practice_msg", "horizontal_msg", "drag_msg", "effect_msg", "lets_play" })
        {
            rig.Canvas.ShowTapMessage(null, rig.Texts!.Get(key));
            Look(key);
        }
        rig.Canvas.CheckQuit();
        Look("leave question");
        rig.Services.GDPRWasAccepted = false;
        rig.Canvas.CheckGDPR(null);
        Look("data notice");
        rig.Canvas.ShowResult(false, true, false);
        Look("result");

        Assert.Empty(spills);
    }

    // Labels in view whose laid-out text leaves their box (a unit of slack for rounding).
    private static IEnumerable<string> Spills(GameObject root, string where)
    {
        foreach (var label in root.GetComponentsInChildren<Label>())
        {
            if (!label.GameObject.ActiveInHierarchy || !label.Enabled || string.IsNullOrWhiteSpace(label.Text))
            {
                continue;
            }
            var box = label.RectTransform.Rect;
            var text = label.TextBounds;
            if (text.X < box.X - 1 || text.XMax > box.XMax + 1 || text.Y < box.Y - 1 || text.YMax > box.YMax + 1)
            {
                yield return $"{where}: {Path(label.Transform)} \"{label.Text}\" is {text.Width:F0}×{text.Height:F0} in a box of {box.Width:F0}×{box.Height:F0}";
            }
        }
    }

    private static string Path(Transform t) => t.Parent is null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;
}
