using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Lane;
using PinDuel.Match;
using PinDuel.Profile;
using PinDuel.Scenes;
using static PinDuel.Tests.Window.ShotPixels;

namespace PinDuel.Tests.Window;

/// <summary>
/// What a player sees of the lane in a window: the waiting ball, the far end under the top bar, and the ball as it
/// reaches the pins. The screenshots stay in the temp folder "pinduel-window-tests" to look at.
/// </summary>
public sealed class LaneLookWindowTests
{
    private static readonly string Shots = Path.Combine(Path.GetTempPath(), "pinduel-window-tests");

    [DisplayFact]
    public void The_lane_at_rest_and_the_ball_at_the_pins_are_free_of_the_known_defects()
    {
        Directory.CreateDirectory(Shots);
        var dir = Directory.CreateTempSubdirectory("pinduel-window-lane-").FullName;
        TestSaves.WritePlayerPastTutorials(dir, r =>
        {
            r.GDPRWasAccepted = true;
        });
        SceneCatalog.RegisterAll();
        var host = new WindowHost(new HostOptions { PersistentDataPath = dir, Seed = 2, SystemLanguage = "en" });
        var notes = new List<string>();
        var taken = new List<string>();
        var phase = "waiting";
        float since = 0f;
        Action<Texture2D>? check = null;
        LaneRig? rig = null;

        void Shoot(WindowHost h, string name, Action<Texture2D> onShot)
        {
            h.Screenshot(Path.Combine(Shots, name + ".png"));
            check = onShot;
            taken.Add(name);
        }

        host.OnFrame += h =>
        {
            if (check is not null && h.LastCapture is { } capture)
            {
                check(capture);
                check = null;
            }
            var controller = GameManager.Instance?.LevelController;
            rig ??= (controller?.Lane as RigLane)?.Rig;
            if (rig is null || controller is null || check is not null)
            {
                return;
            }
            var t = GameTime.TimeSinceSceneLoad;
            switch (phase)
            {
                case "waiting" when controller.IsReady && controller.PlayerTurn && controller.Positioning:
                    since = t;
                    phase = "settling";
                    break;
                // The ball has finished appearing and the turn banner has gone.
                case "settling" when t - since > 2.6f:
                    Shoot(h, "lane-rest", shot => AtRest(shot, rig, notes));
                    phase = "throw";
                    break;
                // Thrown the way the bot's hand throws, straight at the pins.
                case "throw":
                    var throwing = controller.Bot!.CreateShot(true);
                    rig.ShootingController.Shoot(Vector3.UnitZ, throwing.Power, 0f);
                    phase = "throwing";
                    break;
                case "throwing" when rig.Ball.Transform.Position.Z > rig.Layout.HeadPinZ - 1.2f:
                    Shoot(h, "lane-ball-at-pins", shot => AtPins(shot, rig, notes));
                    phase = "done";
                    break;
                case "done":
                    Application.Quit();
                    break;
            }
        };

        try
        {
            host.Run(SceneNames.InGame, 45 * 60);
        }
        finally
        {
            Directory.Delete(dir, true);
        }

        Assert.Equal(["lane-rest", "lane-ball-at-pins"], taken);
        Assert.True(notes.Count == 0, string.Join("; ", notes));
    }

    private static void AtRest(Texture2D shot, LaneRig rig, List<string> notes)
    {
        NoMagentaOnBall(shot, rig, notes, "resting ball");
        // The far end just under the top bar is a dark hall, not a bright band.
        var maskZ = rig.Layout.HeadPinZ - 0.66f;
        var left = OnScreen(rig.Camera, new Vector3(-1.1f, 1.35f, maskZ));
        var right = OnScreen(rig.Camera, new Vector3(1.1f, 1.35f, maskZ));
        var panel = Mean(Rect(shot, left - new Vector2(0f, 2f), new Vector2(right.X - left.X, 4f)));
        if (Luma(panel) > 0.35f)
            notes.Add($"far end over the pins is bright ({panel})");
    }

    private static void AtPins(Texture2D shot, LaneRig rig, List<string> notes)
    {
        NoMagentaOnBall(shot, rig, notes, "rolling ball");
        var l = rig.Layout;
        // The two side walls beside the deck, at the same height and depth.
        var z = l.HeadPinZ + 1.2f;
        var left = Mean(Circle(shot, OnScreen(rig.Camera, new Vector3(-l.ChannelOuterX, 0.3f, z)), 5f));
        var right = Mean(Circle(shot, OnScreen(rig.Camera, new Vector3(l.ChannelOuterX, 0.3f, z)), 5f));
        if (MathF.Abs(left.R - right.R) + MathF.Abs(left.G - right.G) + MathF.Abs(left.B - right.B) > 0.15f)
            notes.Add($"the side walls differ: left {left}, right {right}");
        // The wood before the deck keeps its grain: neither burnt out to white nor flat.
        var wood = Rect(shot, OnScreen(rig.Camera, new Vector3(-0.35f, 0f, l.HeadPinZ - 0.9f)), new Vector2(60f, 30f)).ToList();
        var burnt = wood.Count(c => c.R > 0.97f && c.G > 0.94f && c.B > 0.85f);
        if (burnt > wood.Count / 20)
            notes.Add($"the wood before the pins is burnt out ({burnt} of {wood.Count} pixels white)");
        var mean = Luma(Mean(wood));
        var spread = MathF.Sqrt(wood.Average(c => (Luma(c) - mean) * (Luma(c) - mean)));
        // Grain measures 0.014-0.018 depending on where the rolling ball is; a plain board is far below.
        if (spread < 0.010f)
            notes.Add($"the wood before the pins is flat (luma spread {spread:F3})");
    }

    private static void NoMagentaOnBall(Texture2D shot, LaneRig rig, List<string> notes, string what)
    {
        var centre = rig.Ball.VisualBall!.Position;
        var radius = rig.Ball.VisualBall.LossyScale.X * Ball.VisualSizeAtScaleOne / 2000f;
        var c = OnScreen(rig.Camera, centre);
        var r = Vector2.Distance(c, OnScreen(rig.Camera, centre + rig.Camera.Transform.Right * radius));
        var pink = CountInCircle(shot, c, r * 0.95f, Magenta);
        if (r < 5f)
            notes.Add($"{what} too small to look at ({r:F1} px)");
        else if (pink > 0)
            notes.Add($"{what}: {pink} magenta pixels");
    }
}
