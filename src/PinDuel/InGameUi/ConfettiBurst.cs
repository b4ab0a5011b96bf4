using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.InGameUi;

/// <summary>A burst of paper bits flung out from the centre that tumble and fall, for the strike and spare banner.</summary>
public sealed class ConfettiBurst : Component
{
    private const float Life = 1.8f;
    private const float Gravity = -420f;

    private static readonly Color[] Palette =
    [
        Color.FromHex("#FFB627"), Color.FromHex("#FF4D5E"), Color.FromHex("#3DDC97"),
        Color.FromHex("#4CC9F0"), Color.FromHex("#F72585"), Color.White,
    ];

    private readonly List<Image> _bits = [];
    private readonly List<Vector2> _velocity = [];
    private readonly List<float> _spin = [];
    private readonly Random _random = new(7);
    private float _age = Life;

    public bool IsPlaying => _age < Life;

    /// <summary>Creates the bits once under this object; they stay hidden until a burst.</summary>
    public void Build(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var image = Ui.Image("Bit" + i, Transform, Palette[i % Palette.Length]);
            image.RaycastTarget = false;
            image.Texture = i % 3 == 0 ? UiSprites.Circle : null;
            image.RectTransform.SizeDelta = i % 3 == 0 ? new Vector2(7, 7) : new Vector2(5, 10);
            image.GameObject.SetActive(false);
            _bits.Add(image);
            _velocity.Add(Vector2.Zero);
            _spin.Add(0f);
        }
    }

    public void Burst()
    {
        _age = 0f;
        for (var i = 0; i < _bits.Count; i++)
        {
            var bit = _bits[i];
            var angle = (float)(_random.NextDouble() * Math.PI * 2);
            var speed = 160f + (float)_random.NextDouble() * 260f;
            _velocity[i] = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed * 0.8f + 140f);
            _spin[i] = ((float)_random.NextDouble() - 0.5f) * 900f;
            bit.RectTransform.AnchoredPosition = new Vector2(((float)_random.NextDouble() - 0.5f) * 60f, 0f);
            bit.Transform.LocalEulerAngles = new Vector3(0, 0, (float)_random.NextDouble() * 360f);
            bit.Color = bit.Color.WithAlpha(1f);
            bit.GameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (_age >= Life)
            return;
        var dt = GameTime.FrameDelta;
        _age += dt;
        var alpha = Math.Clamp((Life - _age) / 0.6f, 0f, 1f);
        for (var i = 0; i < _bits.Count; i++)
        {
            var bit = _bits[i];
            var v = _velocity[i];
            v = new Vector2(v.X * (1f - 1.2f * dt), v.Y + Gravity * dt);
            _velocity[i] = v;
            bit.RectTransform.AnchoredPosition += v * dt;
            var e = bit.Transform.LocalEulerAngles;
            bit.Transform.LocalEulerAngles = e with { Z = e.Z + _spin[i] * dt };
            bit.Color = bit.Color.WithAlpha(alpha);
            if (_age >= Life)
                bit.GameObject.SetActive(false);
        }
    }
}
