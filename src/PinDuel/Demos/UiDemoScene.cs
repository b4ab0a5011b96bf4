using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Lane;
using PinDuel.Localization;
using PinDuel.Match;
using PinDuel.Profile;
using PinDuel.InGameUi;

namespace PinDuel.Demos;

/// <summary>
/// A look at the match screen without a match: a lane behind the screen, two sheets part-way through, and one of
/// a few moments of a match staged on it. Run it with <c>--scene UiDemo</c>.
/// </summary>
public static class UiDemoScene
{
    public const string Name = "UiDemo";

    /// <summary>The moment shown: "play" (default), "strike", "spare", "warp", "popup", "quit", "gdpr", "tap", "result", "forfeit", "lose".</summary>
    public static string Stage { get; set; } = Environment.GetEnvironmentVariable("PINDUEL_UI_DEMO") ?? "play";

    /// <summary>The screen built by the last load of the scene.</summary>
    public static InGameCanvas? Canvas { get; private set; }

    public static UiDemoServices Services { get; } = new();

    public static void Build()
    {
        EnsureTexts();
        BuildLane();
        var canvas = InGameCanvas.Create(Services);
        Canvas = canvas;
        var player = new Scoresheet();
        var opponent = new Scoresheet();
        canvas.RegisterScoresheet(player, opponent);
        var red = new BallData { Id = 3, Name = "Ember", Look = new BallLook("flame", "#D7263D", "#F46036", "#FFD166") };
        var blue = new BallData { Id = 7, Name = "Tide", Look = new BallLook("swirl", "#1B98E0", "#13315C", "#E8F1F2") };
        canvas.InitUI(new LevelData(2, true, new UserLevelData("Marta", red), new UserLevelData("BowlKing77", blue), true, LoadCatalog()));


        var full = Stage is "result" or "forfeit" or "lose";
        ScoresheetPlay.Throw(player, full ? [10, 7, 3, 9, 0, 10, 10, 8, 2] : [10, 7, 3, 9, 0]);
        ScoresheetPlay.Throw(opponent, full ? [8, 1, 10, 6, 4, 7, 2, 9, 1, 10] : [8, 1, 10]);
        canvas.SetCounter([2, 4, 7, 8]);
        canvas.ResetTimer(player: true, autoPlay: true);
        canvas.ShowSuperBall();
        switch (Stage)
        {
            case "strike":
                canvas.PlayStrike();
                break;
            case "spare":
                canvas.PlaySpare();
                break;
            case "warp":
                canvas.WarpText(Texts.Upper(LocalizationKeys.Good), 2f, 50f);
                break;
            case "popup":
                canvas.ShowSuperBallPopup();
                break;
            case "quit":
                canvas.CheckQuit();
                break;
            case "gdpr":
                Services.GDPRWasAccepted = false;
                canvas.CheckGDPR(null);
                Services.GDPRWasAccepted = true;
                break;
            case "tap":
                canvas.ShowTapMessage(null, Texts.Get(LocalizationKeys.PracticeMsg));
                break;
            case "lose":
                canvas.ShowResult(playerWon: false, playerForfeited: true, opponentForfeited: false);
                break;
            case "result":
                canvas.ShowResult(playerWon: true, playerForfeited: false, opponentForfeited: false);
                break;
            case "forfeit":
                canvas.ShowResult(playerWon: true, playerForfeited: false, opponentForfeited: true);
                break;
            default:
                canvas.FadeText(Texts.Upper(LocalizationKeys.YourTurn), 3f, 50f);
                canvas.ShowStats();
                canvas.CurrentPowerUpdate(74.4f);
                break;
        }
    }

    private static GameCatalog? LoadCatalog()
    {
        try
        {
            return GameCatalog.Current ?? CatalogLoader.Load(Path.Combine(Application.DataPath, "catalog"));
        }
        catch (CatalogException e)
        {
            Log.Info("UiDemo without a catalog: " + e.Message);
            return null;
        }
    }

    private static void EnsureTexts()
    {
        if (LocalizationManager.Instance is { IsReady: true })
            return;
        var manager = LocalizationManager.Instance ?? new LocalizationManager(Path.Combine(Application.DataPath, "localization"));
        manager.LoadLocalizedText("en.json");
    }

    private static void BuildLane()
    {
        var layout = new LaneLayout();
        RenderSettings.AmbientSkyColor = new Color(0.5f, 0.5f, 0.58f);
        RenderSettings.AmbientGroundColor = new Color(0.25f, 0.2f, 0.18f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.05f, 0.06f, 0.1f);
        RenderSettings.FogStartDistance = 12f;
        RenderSettings.FogEndDistance = 30f;

        var cam = GameObject.Create<Camera>("Camera", null, new Vector3(0, 1.35f, -2.2f));
        cam.GameObject.Tag = "MainCamera";
        cam.Transform.LookAt(new Vector3(0, 0.1f, 8f));
        cam.BackgroundColor = RenderSettings.FogColor;
        cam.FieldOfView = 52f;
        var sun = GameObject.Create<Light>("Sun");
        sun.Transform.EulerAngles = new Vector3(55, 10, 0);
        sun.Intensity = 0.85f;

        var length = layout.DeckEndZ + 1f;
        var spots = layout.PinSpots.Select(p => new Vector2(p.X, p.Z)).ToList();
        var lane = GameObject.Create<MeshRenderer>("Lane", null, new Vector3(0, 0, length / 2f - 1f));
        lane.Mesh = MeshFactory.Plane(layout.LaneHalfWidth * 2f, length + 2f, 1, 8);
        var wood = LaneTexture.Build(new LaneTexture.Layout(layout.LaneHalfWidth * 2f, -2f, length - 1f + 1f, 0f, layout.HeadPinZ, spots), 128, 2048);
        lane.Material = new Material("Lit") { MainTexture = wood };
        lane.Material.SetFloat("_Glossiness", 0.85f);
        foreach (var side in new[] { -1f, 1f })
        {
            var gutter = GameObject.Create<MeshRenderer>("Channel", null, new Vector3(side * (layout.LaneHalfWidth + layout.ChannelWidth / 2f), -0.04f, length / 2f - 1f));
            gutter.Mesh = MeshFactory.Box(new Vector3(layout.ChannelWidth, 0.02f, length + 2f));
            gutter.Material = new Material("Lit") { Color = new Color(0.12f, 0.13f, 0.16f) };
        }
        var pin = MeshFactory.Cylinder(0.06f, 0.38f, 20);
        foreach (var spot in layout.PinSpots)
        {
            var r = GameObject.Create<MeshRenderer>("Pin", null, spot + new Vector3(0, 0.19f, 0));
            r.Mesh = pin;
            r.Material = new Material("Lit") { Color = new Color(0.97f, 0.96f, 0.93f) };
        }
        var ball = GameObject.Create<MeshRenderer>("Ball", null, new Vector3(0.1f, 0.11f, 0.4f));
        ball.Mesh = MeshFactory.Sphere(0.11f, 32, 16);
        ball.Material = new Material("Lit") { Color = Color.FromHex("#D7263D") };
        ball.Material.SetFloat("_Glossiness", 0.9f);
    }
}
