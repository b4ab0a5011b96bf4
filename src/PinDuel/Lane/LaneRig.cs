using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;

namespace PinDuel.Lane;

/// <summary>
/// What <see cref="LaneSceneBuilder.Build"/> made in the scene: the lane's components, already wired to each other,
/// and the few objects a match controller moves or tints. Hand the match controller to <see cref="Attach"/> once it
/// exists; until then the lane components run without one (the player's turn, no tutorial).
/// </summary>
public sealed class LaneRig
{
    internal LaneRig(LaneLayout layout, LaneTuning tuning, LaneMaterials materials)
    {
        Layout = layout;
        Tuning = tuning;
        Materials = materials;
    }

    public LaneLayout Layout { get; }

    public LaneTuning Tuning { get; }

    /// <summary>The physics materials every lane collider uses.</summary>
    public LaneMaterials Materials { get; }

    /// <summary>Parent of the static lane: surfaces, channels, walls, pit, curtain, decoration and lights.</summary>
    public GameObject Root { get; internal set; } = null!;

    public Camera Camera { get; internal set; } = null!;

    public CameraController CameraController { get; internal set; } = null!;

    /// <summary>The match camera as the aiming visuals use it.</summary>
    public IScreenProjection Projection { get; internal set; } = null!;

    public InputManager InputManager { get; internal set; } = null!;

    public ShootingController ShootingController { get; internal set; } = null!;

    public PrecisionControl PrecisionControl { get; internal set; } = null!;

    public ShootingUI ShootingUI { get; internal set; } = null!;

    public TargetCircle TargetCircle { get; internal set; } = null!;

    public Sling Sling { get; internal set; } = null!;

    /// <summary>The ghost ball drawn under the finger while pulling.</summary>
    public GameObject BallGhost { get; internal set; } = null!;

    public Ball Ball { get; internal set; } = null!;

    /// <summary>The tutorial's predicted path, drawn from the waiting ball.</summary>
    public Guide BallGuide { get; internal set; } = null!;

    public ShowBallEffect ShowEffect { get; internal set; } = null!;

    public HideBallEffect HideEffect { get; internal set; } = null!;

    /// <summary>Picks the ball's skin from the atlas by ball id.</summary>
    public BallTextureController BallTexture { get; internal set; } = null!;

    public Pins Pins { get; internal set; } = null!;

    public PinTextureController PinTexture { get; internal set; } = null!;

    /// <summary>The two-arrow pull indicator, when the scene asked for it instead of the sling.</summary>
    public VisualSpeedControl? SpeedControl { get; internal set; }

    /// <summary>The lane surface renderers a league tint may colour: lane wood, channels, masking panel.</summary>
    public IReadOnlyList<MeshRenderer> DecorationRenderers { get; internal set; } = [];

    /// <summary>The match controller the lane components read, once attached.</summary>
    public ILaneContext? Context { get; private set; }

    /// <summary>Tells the shooting controller, camera and sling which match controller to read.</summary>
    public void Attach(ILaneContext context)
    {
        Context = context;
        ShootingController.LevelController = context;
        CameraController.LevelController = context;
        Sling.LevelController = context;
        if (SpeedControl is not null)
        {
            SpeedControl.LevelController = context;
        }
    }

    /// <summary>The ball's centre on the screen in pixels (what the match controller reports as BallScreenPosition).</summary>
    public Vector2 BallScreenPosition
    {
        get
        {
            var p = Camera.WorldToScreenPoint(Ball.Transform.Position);
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Ball, camera, shooting controller and rack back to the start of a ball.</summary>
    public void ResetForNextBall(bool fullClear)
    {
        Ball.Reset();
        CameraController.Reset();
        ShootingController.Reset();
        Pins.Clear(fullClear);
    }
}
