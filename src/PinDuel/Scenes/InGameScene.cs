using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.InGameUi;
using PinDuel.Lane;
using PinDuel.Match;

namespace PinDuel.Scenes;

/// <summary>The match scene: the lane with its camera and shooting control, and the match controller with its bot.</summary>
public static class InGameScene
{
    public static readonly Vector3 BallSpawn = new(0f, Ball.DefaultRadius, 0f);

    /// <summary>The head pin's spot.</summary>
    public static readonly Vector3 PinsSpawn = new(0f, 0f, new LaneLayout().HeadPinZ);

    /// <summary>The match as it is played: with its screen wherever it runs.</summary>
    public static readonly InGameSceneOptions WithScreen = new() { Screen = _ => InGameCanvas.Create() };

    /// <summary>
    /// The build the scene catalog registers: the screen in a window; headless runs of the game (command-line
    /// play, tools) leave it out, as they draw nothing and nobody reads it.
    /// </summary>
    public static InGameSceneOptions Default { get; set; } = new() { Screen = _ => Application.IsHeadless ? null : InGameCanvas.Create() };

    public static void Build() => Build(Default);

    public static void Build(InGameSceneOptions options)
    {
        Device.DeviceObjects.Add();
        // Scene values go in before the controller wakes, as a template's would.
        var level = new GameObject("LevelController");
        level.SetActive(false);
        var bot = level.AddComponent<Bot>();
        bot.SetSimulate(options.Simulate);
        var controller = level.AddComponent<LevelController>();
        controller.BallSpawnPoint = BallSpawn;
        controller.PinsSpawnPoint = PinsSpawn;
        controller.Bot = bot;
        controller.Autoplay = GameRun.Options.Autoplay;
        if (options.Lane is not null)
        {
            controller.LaneTemplate = options.Lane;
            PlainLaneParts(controller);
        }
        var tunnelLight = new GameObject("Tunnel light");
        tunnelLight.Transform.Position = new Vector3(0f, 2.5f, PinsSpawn.Z - 4f);
        var light = tunnelLight.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Intensity = 0.6f;
        tunnelLight.SetActive(false);
        controller.Dressing.TunneLight = tunnelLight;
        controller.Dressing.ModulesFather = new GameObject("Modules");
        controller.InGameCanvas = options.Screen?.Invoke(level);
        // The guided steps talk through the screen; a run without one has nobody to teach.
        if (controller.InGameCanvas is not null)
        {
            controller.TutorialController = new GameObject("Tutorial", level.Transform).AddComponent<TutorialController>();
        }
        level.SetActive(true);
        if (controller.InGameCanvas is InGameCanvas canvas && controller.Lane is RigLane lane)
        {
            var link = level.AddComponent<AimingScreenLink>();
            link.Rig = lane.Rig;
            link.Canvas = canvas;
            var aiming = lane.Rig.ShootingUI;
            canvas.ReleasePoint = () => new System.Numerics.Vector2(aiming.TargetPoint.X, aiming.TargetPoint.Y);
        }
    }

    // A lane without the full scene still needs a camera to follow the ball and a shooting control to throw.
    private static void PlainLaneParts(LevelController controller)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, Ball.DefaultRadius + LaneSceneBuilder.CameraHeight, -LaneSceneBuilder.CameraDistance);
        cameraObject.AddComponent<Camera>();
        controller.CameraController = cameraObject.AddComponent<CameraController>();
        new GameObject("Input").AddComponent<InputManager>();
        controller.ShootingController = new GameObject("Shooting").AddComponent<ShootingController>();
    }
}
