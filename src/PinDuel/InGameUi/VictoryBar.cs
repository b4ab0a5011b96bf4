using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.InGameUi;

/// <summary>Victories towards the victory chest: one lit segment per win and a glow over the lit part.</summary>
public sealed class VictoryBar : Component
{
    private readonly List<Image> _rawFills = [];
    private GameObject? _fills;
    private RectTransform? _effect;

    /// <summary>Scene value: the object whose direct children carry the fill images, in order.</summary>
    public GameObject? Fills
    {
        get => _fills;
        set => _fills = value;
    }

    /// <summary>Scene value: the glow over the lit segments.</summary>
    public RectTransform? Effect
    {
        get => _effect;
        set => _effect = value;
    }

    public IReadOnlyList<Image> RawFills => _rawFills;

    public void SetValue(int amount)
    {
        for (var i = 0; i < _rawFills.Count; i++)
            _rawFills[i].GameObject.SetActive(i < amount);
        if (_effect is not null)
        {
            _effect.SizeDelta = new Vector2((amount - 1) * 11 + 39, 60);
            _effect.GameObject.SetActive(amount != 0);
        }
    }

    protected override void Awake()
    {
        _rawFills.Clear();
        if (_fills is null)
            return;
        foreach (var child in _fills.Transform.Children)
        {
            if (child.GameObject.GetComponent<Image>() is { } image)
                _rawFills.Add(image);
        }
    }

    /// <summary>Builds a bar of <paramref name="segments"/> segments 11 units apart under a parent, left-aligned at its centre.</summary>
    public static VictoryBar Create(Transform parent, int segments)
    {
        var root = Ui.Rect("VictoryBar", parent);
        root.GameObject.SetActive(false);
        root.SizeDelta = new Vector2(segments * 11 + 28, 36);
        var track = UiStyle.RoundedPanel("Track", root.Transform, UiStyle.Panel, 8f);
        track.RectTransform.Stretch();
        var effect = Ui.Image("Effect", root.Transform, UiStyle.Accent.WithAlpha(0.35f));
        effect.Texture = UiSprites.Band;
        effect.RaycastTarget = false;
        UiStyle.Place(effect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(39, 60), new Vector2(0, 0));
        // Every mark shows as an empty socket under its fill, so no wins yet still reads as a bar of wins to come.
        var sockets = Ui.Rect("Sockets", root.Transform);
        sockets.Stretch();
        for (var i = 0; i < segments; i++)
        {
            var socket = UiStyle.RoundedPanel("Socket" + (i + 1), sockets.Transform, UiStyle.BoxStrong, 3f);
            socket.RaycastTarget = false;
            UiStyle.Place(socket, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 20), new Vector2(14 + i * 11, 0));
        }
        var fills = Ui.Rect("Fills", root.Transform);
        fills.Stretch();
        for (var i = 0; i < segments; i++)
        {
            var fill = UiStyle.RoundedPanel("Fill" + (i + 1), fills.Transform, UiStyle.Accent, 3f);
            UiStyle.Place(fill, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 20), new Vector2(14 + i * 11, 0));
        }
        var bar = root.GameObject.AddComponent<VictoryBar>();
        bar.Fills = fills.GameObject;
        bar.Effect = effect.RectTransform;
        root.GameObject.SetActive(true);
        return bar;
    }
}
