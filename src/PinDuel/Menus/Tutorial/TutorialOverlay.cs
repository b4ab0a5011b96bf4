using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Engine.UI;

namespace PinDuel.Menus.Tutorial;

/// <summary>
/// The tutorial's spotlight: a full-screen image whose shader darkens everything but a soft-edged circle around the
/// control to press, and an invisible button over that control. The circle glides from one target to the next.
/// </summary>
public sealed class TutorialOverlay : Component
{
    /// <summary>The spotlight's shader: darkness of "_Color" times "_Alpha" outside the circle ("_X", "_Y", "_Radius", "_Fade").</summary>
    public const string ShaderName = "Spotlight";

    public enum OverlayState
    {
        Hide = 0,
        Chest = 1,
        Arrow = 2,
        EquipamentsButton = 3,
        ShowCardInfo = 4,
        UpgradeButton = 5,
        NewEquipamentsButton = 6,
    }

    /// <summary>Where the spotlight goes: centre in screen fractions (from the bottom-left), radius in screen heights, soft edge width.</summary>
    public sealed class OverlayTarget
    {
#pragma warning disable CA1051, IDE1006 // a plain record of scene values, named as the scene data names them
        public bool show;
        public float x = 0.5f;
        public float y = 0.5f;
        public float radius = 0.1f;
        public float fade = 0.01f;

        /// <summary>When set, the centre follows this rectangle.</summary>
        public RectTransform? rect;

        /// <summary>Finds the rectangle when the state is set (controls made after the scene, such as a list's cards).</summary>
        public Func<RectTransform?>? findRect;

        /// <summary>Without a rectangle: a point on the screen in pixels to follow every frame (something of the 3D view).</summary>
        public Func<Vector2?>? findPoint;
#pragma warning restore CA1051, IDE1006
    }

    public sealed record TargetDef(OverlayState state, OverlayTarget target);

    private const string ShaderSource = """
        #version 330
        in vec2 vUv;
        in vec4 vColor;
        in vec2 vScreen;

        uniform vec2 u_screenSize;
        uniform vec4 _Color; // default 0.02 0.03 0.08 0.82
        uniform float _X; // default 0.5
        uniform float _Y; // default 0.5
        uniform float _Radius; // default 1
        uniform float _Fade; // default 0.01
        uniform float _Alpha; // default 0

        out vec4 finalColor;

        void main()
        {
            // Radius and edge are in screen heights, so the light stays round on any screen.
            vec2 d = (vScreen - vec2(_X, _Y)) * vec2(u_screenSize.x / max(u_screenSize.y, 1.0), 1.0);
            float outside = smoothstep(_Radius, _Radius + max(_Fade, 0.0001), length(d));
            finalColor = vec4(_Color.rgb, _Color.a * _Alpha * outside * vColor.a);
        }
        """;

    private Button? _button;
    private OverlayState _state;
    private List<TargetDef> _targets = [];
    private float _speed = 0.1f;
    private OverlayTarget _target = new();
    private float _currentAlpha = -1f;
    private float _currentX = -1f;
    private float _currentY = -1f;
    private float _currentRadius = -1f;
    private float _currentFade = -1f;
    private float _threshold = 0.0001f;
    private Image? _image;
    private Material? _material;
    private RectTransform? _buttonRect;
    private Action? _click;
    private float _writtenX = float.NaN;
    private float _writtenY = float.NaN;
    private float _writtenRadius = float.NaN;
    private float _writtenFade = float.NaN;
    private float _writtenAlpha = float.NaN;
    private float _imageAlpha = 1f;

    /// <summary>Scene value: the press button (a child of the overlay, invisible).</summary>
    public Button? Button { get => _button; set => _button = value; }

    /// <summary>Scene value: one target per state.</summary>
    public List<TargetDef> Targets { get => _targets; set => _targets = value; }

    public float Speed { get => _speed; set => _speed = value; }

    /// <summary>Scene value: the material when the overlay has no image of its own.</summary>
    public Material? Material { get => _material; set => _material = value; }

    /// <summary>Side of the press button per unit of radius, in canvas units per screen height.</summary>
    public float ButtonScale { get; set; } = 2f;

    public OverlayState State => _state;

    public OverlayTarget Target => _target;

    public float CurrentAlpha => _currentAlpha;

    public float CurrentX => _currentX;

    public float CurrentY => _currentY;

    public float CurrentRadius => _currentRadius;

    public float CurrentFade => _currentFade;

    /// <summary>Whether the overlay blocks touches on everything below it.</summary>
    public bool Raycast => _image?.RaycastTarget ?? false;

    /// <summary>Makes the spotlight's shader known; the menus build calls it before the overlay's material is made.</summary>
    public static void RegisterShader()
    {
        if (!ShaderLibrary.TryGet(ShaderName, out _))
        {
            ShaderLibrary.Register(ShaderName, ShaderLibrary.BuiltInSource("ui.vert"), ShaderSource, RenderQueue.Overlay, BlendMode.Alpha, CullMode.Off, false);
        }
    }

    public void SetState(OverlayState state)
    {
        _state = state;
        foreach (var def in _targets)
        {
            if (def.state != state)
            {
                continue;
            }
            if (def.target.findRect is { } find)
            {
                def.target.rect = find();
            }
            _target = def.target;
            return;
        }
    }

    public void SetRaycast(bool raycast)
    {
        if (_image is not null)
        {
            _image.RaycastTarget = raycast;
        }
    }

    /// <summary>Puts the press button on the current target; a press runs <paramref name="action"/> once and hides the button.</summary>
    public void SetButton(Action action)
    {
        if (_button is null)
        {
            return;
        }
        _button.GameObject.SetActive(true);
        if (_buttonRect is not null)
        {
            _buttonRect.AnchoredPosition = _buttonRect.Transform.Parent is { } parent
                ? RectTransform.Of(parent.GameObject).ScreenToLocal(GoalOnScreen())
                : Vector2.Zero;
        }
        if (_click is not null)
        {
            _button.OnClick -= _click;
        }
        _click = () =>
        {
            _button.GameObject.SetActive(false);
            action();
        };
        _button.OnClick += _click;
    }

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        _imageAlpha = _image?.Color.A ?? 1f;
        _buttonRect = _button?.GetComponent<RectTransform>();
        _material = _image?.Material ?? _material;
        _material?.SetFloat("_Alpha", 0f);
        _button?.GameObject.SetActive(false);
        SetState(OverlayState.Hide);
    }

    protected override void Update()
    {
        var (goalX, goalY) = Goal();
        var shown = _target.show;
        _currentAlpha = _currentAlpha < 0f ? 0f : 0.5f * _currentAlpha + (shown ? 0.5f : 0f);
        _currentX = _currentX < 0f ? goalX : goalX * _speed + _currentX * (1f - _speed);
        _currentY = _currentY < 0f ? goalY : goalY * _speed + _currentY * (1f - _speed);
        // The first frame lights the whole screen; the circle closes in on the target from there.
        _currentRadius = _currentRadius < 0f ? 1f : _target.radius * _speed + _currentRadius * (1f - _speed);
        _currentFade = _currentFade < 0f ? _target.fade : _target.fade * _speed + _currentFade * (1f - _speed);
        if (_material is not null)
        {
            Write("_X", _currentX, ref _writtenX, _threshold);
            Write("_Y", _currentY, ref _writtenY, _threshold);
            Write("_Radius", _currentRadius, ref _writtenRadius, _threshold);
            Write("_Fade", _currentFade, ref _writtenFade, _threshold);
            Write("_Alpha", _currentAlpha, ref _writtenAlpha, _threshold / 10f);
        }
        if (_image is not null)
        {
            // Hidden, the full-screen quad would still be shaded pixel by pixel: leave it out of the picture.
            var visible = _currentAlpha > _threshold;
            if ((_image.Color.A > 0f) != visible)
            {
                _image.Color = _image.Color.WithAlpha(visible ? _imageAlpha : 0f);
            }
        }
        if (_buttonRect is not null)
        {
            var side = _currentRadius * ButtonScale * CanvasHeight;
            _buttonRect.SizeDelta = new Vector2(side, side);
        }
    }

    private float CanvasHeight => _buttonRect?.Canvas?.Size.Y ?? 640f;

    private (float X, float Y) Goal()
    {
        if (_target.rect is { IsDestroyed: false } rect)
        {
            var c = rect.ScreenRect.Center;
            return (c.X / MathF.Max(1f, Screen.Width), c.Y / MathF.Max(1f, Screen.Height));
        }
        if (_target.findPoint?.Invoke() is { } p)
        {
            return (p.X / MathF.Max(1f, Screen.Width), p.Y / MathF.Max(1f, Screen.Height));
        }
        return (_target.x, _target.y);
    }

    private Vector2 GoalOnScreen()
    {
        var (x, y) = Goal();
        return new Vector2(x * Screen.Width, y * Screen.Height);
    }

    private void Write(string name, float value, ref float written, float threshold)
    {
        if (!float.IsNaN(written) && MathF.Abs(value - written) <= threshold)
        {
            return;
        }
        written = value;
        _material!.SetFloat(name, value);
    }
}
