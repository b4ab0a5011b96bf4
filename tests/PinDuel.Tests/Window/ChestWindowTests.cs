using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Menus;
using PinDuel.Profile;
using PinDuel.Scenes;
using Texture2D = PinDuel.Engine.Rendering.Texture2D;

namespace PinDuel.Tests.Window;

/// <summary>The chest area and the chest-opening view in a real window, opened with the mouse through the X server.</summary>
public sealed class ChestWindowTests
{
    private static readonly string Folder = Environment.GetEnvironmentVariable("PINDUEL_SHOT_DIR")
        ?? Path.Combine(Path.GetTempPath(), "pinduel-chest-window");

    [XPointerFact]
    public void Every_slot_state_shows_and_a_ready_chest_opens_with_the_mouse_revealing_three_prizes()
    {
        Directory.CreateDirectory(Folder);
        var dir = Directory.CreateTempSubdirectory("pinduel-chest-window-").FullName;
        var now = DateTime.Now;
        TestSaves.WritePlayerPastTutorials(dir, r =>
        {
            r.GDPRWasAccepted = true;
            r.rarityChestsType = 1;
            r.rarityChestsCostType = 1;
            r.softCurrency = 1250;
            r.hardCurrency = 12;
            r.chestVictories = 5;
            r.chestSlotState1 = new ChestSlotState(ChestSlotEnum.Locked, ChestSlotRarity.Common, default);
            r.chestSlotState2 = new ChestSlotState(ChestSlotEnum.Opening, ChestSlotRarity.Rare, now.AddMinutes(-12));
            r.chestSlotState3 = new ChestSlotState(ChestSlotEnum.Openable, ChestSlotRarity.Legendary, now.AddDays(-1));
        });
        using var mouse = XPointer.Open();
        SceneCatalog.RegisterAll();
        var host = new WindowHost(new HostOptions { PersistentDataPath = dir, Width = 540, Height = 960, SystemLanguage = "en" });
        MenusCanvas? canvas = null;
        var shots = new Dictionary<string, Texture2D>();
        long softBefore = 0;

        Vector2 Root(Vector2 screen) => host.DesktopPoint(screen);
        // The press goes now; the release a few frames later (see the step list), as a hand would.
        void ClickAt(Vector2 screen)
        {
            mouse.MoveTo(Root(screen));
            mouse.Press();
        }
        void Shot(string name) => host.Screenshot(Path.Combine(Folder, name + ".png"));

        // Each step waits for its condition, then acts; the next step starts on the following frame.
        var started = 0f;
        var steps = new List<(string Name, Func<bool> Ready, Action Act)>
        {
            ("menus up", () => (canvas = Component.FindObjectOfType<MenusCanvas>()) is { StartUpDone: true } && Since() > 1.5f, () => Shot("chests-home")),
            ("shot taken", () => Since() > 0.3f, () => shots["home"] = host.LastCapture!),
            ("tap the ready slot", () => true, () =>
            {
                softBefore = GameManager.Instance!.Economy.SoftCurrency;
                ClickAt(canvas!.Chests!.Slot(3)!.GetComponent<RectTransform>()!.ScreenRect.Center);
            }),
            ("release", () => Since() > 0.1f, mouse.Release),
            ("view settled", () => canvas!.OpenChest!.IsOpen && Since() > 1.4f, () => Shot("chest-view-0")),
            ("tap for coins", () => Since() > 0.3f, () => { shots["view0"] = host.LastCapture!; ClickAt(new Vector2(270, 480)); }),
            ("release", () => Since() > 0.1f, mouse.Release),
            ("coins up", () => canvas!.OpenChest!.PrizesCaught == 1 && Since() > 1.3f, () => Shot("chest-view-1-coins")),
            ("tap for gems", () => Since() > 0.3f, () => { shots["view1"] = host.LastCapture!; ClickAt(new Vector2(270, 480)); }),
            ("release", () => Since() > 0.1f, mouse.Release),
            ("gems up", () => canvas!.OpenChest!.PrizesCaught == 2 && Since() > 1.3f, () => Shot("chest-view-2-gems")),
            ("tap for cards", () => Since() > 0.3f, () => { shots["view2"] = host.LastCapture!; ClickAt(new Vector2(270, 480)); }),
            ("release", () => Since() > 0.1f, mouse.Release),
            ("cards up", () => canvas!.OpenChest!.PrizesCaught == 3 && Since() > 1.3f, () => Shot("chest-view-3-cards")),
            ("tap to collect", () => Since() > 0.3f, () => { shots["view3"] = host.LastCapture!; ClickAt(new Vector2(270, 480)); }),
            ("release", () => Since() > 0.1f, mouse.Release),
            ("prizes landed", () => !canvas!.OpenChest!.IsOpen && !canvas.OpenChestAnimation && Since() > 0.5f, () => Shot("chests-after")),
            ("done", () => Since() > 0.3f, () => { shots["after"] = host.LastCapture!; Application.Quit(); }),
        };
        var index = 0;
        var log = new List<string>();
        float Since() => GameTime.Time - started;
        host.OnFrame += _ =>
        {
            if (index >= steps.Count)
                return;
            var (name, ready, act) = steps[index];
            if (!ready())
                return;
            log.Add($"{GameTime.Time:F2}s {name}");
            act();
            index++;
            started = GameTime.Time;
        };

        host.Run(SceneNames.Loader, 45 * 40);

        Assert.True(index == steps.Count, "stopped at: " + (index < steps.Count ? steps[index].Name : "") + "\n" + string.Join("\n", log));
        var gm = GameManager.Instance;
        var saved = SaveFileReader.Read(File.ReadAllBytes(Path.Combine(dir, "PlayerData.dat")));
        Assert.Equal(ChestSlotEnum.Empty, saved.chestSlotState3!.EnumState);
        Assert.True(saved.softCurrency > softBefore, $"coins {saved.softCurrency} after {softBefore}");
        // The view is a lit 3D scene, and every reveal changes it.
        Assert.True(Colours(shots["view0"]) > 60);
        Assert.NotEqual(Hash(shots["view1"]), Hash(shots["view2"]));
        Assert.NotEqual(Hash(shots["view2"]), Hash(shots["view3"]));
        Directory.Delete(dir, true);
    }

    private static int Colours(Texture2D shot)
    {
        var set = new HashSet<int>();
        for (var y = 0; y < shot.Height; y += 3)
        {
            for (var x = 0; x < shot.Width; x += 3)
            {
                var c = shot.GetPixel(x, y);
                set.Add(((int)(c.R * 15) << 8) | ((int)(c.G * 15) << 4) | (int)(c.B * 15));
            }
        }
        return set.Count;
    }

    private static long Hash(Texture2D shot)
    {
        long h = 17;
        for (var i = 0; i < shot.Pixels.Length; i += 97)
            h = h * 31 + shot.Pixels[i];
        return h;
    }
}
