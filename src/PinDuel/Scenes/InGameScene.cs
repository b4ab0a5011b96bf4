using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Lane;
using PinDuel.Match;

namespace PinDuel.Scenes;

/// <summary>The match scene: camera and light, the input and the shooting control, the match controller with its bot.</summary>
public static class InGameScene
{
    public static readonly Vector3 BallSpawn = new(0f, Ball.DefaultRadius, 0f);

    /// <summary>The head pin's spot.</summary>
    public static readonly Vector3 PinsSpawn = new(0f, 0f, new LaneLayout().HeadPinZ);

    /// <summary>Where the camera waits: behind and above the ball, as the camera's own follow would place it.</summary>
    public static readonly Vector3 CameraStart = new(0f, Ball.DefaultRadius + 0.5f, -2.2f);

    /// <summary>The build the scene catalog registers.</summary>
    public static InGameSceneOptions Default { get; set; } = new();

    public static void Build() => Build(Default);

    public static void Build(InGameSceneOptions options)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = CameraStart;
        // Looking down the lane, tilted a little towards the floor.
        cameraObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 8f * MathF.PI / 180f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        var cameraController = cameraObject.AddComponent<CameraController>();

        var sun = new GameObject("Light");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.9f, 0f);
        sun.AddComponent<Light>();

        var tunnelLight = new GameObject("Tunnel light");
        tunnelLight.Transform.Position = new Vector3(0f, 2.5f, 10f);
        tunnelLight.AddComponent<Light>().Type = LightType.Point;
        tunnelLight.SetActive(false);
        var modules = new GameObject("Modules");

        new GameObject("Input").AddComponent<InputManager>();
        var shooting = new GameObject("Shooting").AddComponent<ShootingController>();

        // Scene values go in before the controller wakes, as a template's would.
        var level = new GameObject("LevelController");
        level.SetActive(false);
        var bot = level.AddComponent<Bot>();
        bot.SetSimulate(options.Simulate);
        var controller = level.AddComponent<LevelController>();
        controller.BallSpawnPoint = BallSpawn;
        controller.PinsSpawnPoint = PinsSpawn;
        controller.CameraController = cameraController;
        controller.ShootingController = shooting;
        controller.Bot = bot;
        controller.TunneLight = tunnelLight;
        controller.ModulesFather = modules;
        if (options.Lane is not null)
        {
            controller.LaneTemplate = options.Lane;
        }
        controller.InGameCanvas = options.Screen?.Invoke(level);
        level.SetActive(true);
    }
}
