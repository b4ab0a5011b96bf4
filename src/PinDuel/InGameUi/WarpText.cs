using System.Collections;
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.InGameUi;

/// <summary>
/// Bends a text's letters along a curve: each letter is lifted by the curve's height at its place and turned to the
/// curve's slope. While shown the bend flattens out and the text fades in; afterwards it bends up and fades out.
/// The bending loop runs from the object's start until it is destroyed.
/// </summary>
public sealed class WarpText : Component
{
    private const float PassInterval = 0.025f;

    private Label? _textComponent;
    private Action? _onFinish;
    private float _lastScale = float.NaN;

    /// <summary>Scene value: the vertical offset profile across the text.</summary>
    public WarpCurve VertexCurve { get; set; } = WarpCurve.DoubleArch();

    /// <summary>True while the text is to be shown.</summary>
    public bool Show { get; set; }

    /// <summary>Current amplitude of the bend.</summary>
    public float CurveScale { get; set; } = 60f;

    public Label? TextComponent => _textComponent;

    /// <summary>Counts the passes that moved letters (a test hook; the loop itself does not read it).</summary>
    public int WarpPasses { get; private set; }

    public void SetText(string text, float animationDuration, Action? OnFinish, float offset)
    {
        _onFinish = OnFinish;
        if (_textComponent is not null)
        {
            _textComponent.Text = text;
            _textComponent.Transform.LocalPosition = new Vector3(0f, offset, 0f);
        }
        StartRoutine(Animate(animationDuration));
    }

    protected override void Awake() => _textComponent = GetComponent<Label>();

    protected override void Start() => StartRoutine(WarpLoop());

    private IEnumerator Animate(float d)
    {
        CurveScale = 60f;
        Show = true;
        yield return new WaitForSeconds(d);
        Show = false;
        yield return new WaitForSeconds(d);
        _onFinish?.Invoke();
    }

    private IEnumerator WarpLoop()
    {
        var label = _textComponent;
        if (label is null)
            yield break;
        label.SetDirty();
        var oldScale = CurveScale;
        var oldCurve = VertexCurve.Copy();
        var builtVersion = -1;
        while (true)
        {
            CurveScale = Show ? CurveScale * 0.75f : 6f + CurveScale * 0.9f;
            label.Color = label.Color.WithAlpha(Math.Clamp(1f - MathF.Abs(CurveScale / 40f), 0f, 1f));

            var unchanged = !label.IsDirty && label.Version == builtVersion;
            if (unchanged && CurveScale == oldScale && SecondKey(VertexCurve) == SecondKey(oldCurve))
            {
                yield return null;
                continue;
            }
            oldScale = CurveScale;
            oldCurve = VertexCurve.Copy();

            label.ForceMeshUpdate();
            builtVersion = label.Version;
            var quads = label.CharacterQuads;
            if (quads.Count == 0)
            {
                // Nothing to bend; wait a frame so an empty text cannot spin the loop without ever yielding.
                yield return null;
                continue;
            }
            Bend(quads, label.TextBounds);
            _lastScale = CurveScale;
            WarpPasses++;
            yield return new WaitForSeconds(PassInterval);
        }
    }

    /// <summary>The scale the letters were last bent with (NaN before the first bend).</summary>
    public float LastBentScale => _lastScale;

    private void Bend(List<CharacterQuad> quads, Rect bounds)
    {
        var minX = bounds.X;
        var maxX = bounds.XMax;
        var width = maxX - minX;
        foreach (var q in quads)
        {
            if (!q.IsVisible)
                continue;
            var mid = new Vector2((q.BottomLeft.X + q.TopRight.X) * 0.5f, q.Baseline);
            var x0 = width > 0f ? (mid.X - minX) / width : 0.5f;
            var x1 = x0 + 0.0001f;
            var y0 = VertexCurve.Evaluate(x0) * CurveScale;
            var y1 = VertexCurve.Evaluate(x1) * CurveScale;
            var tangent = new Vector2(x1 * width + minX, y1) - new Vector2(mid.X, y0);
            var angle = 0f;
            if (tangent.LengthSquared() > 0f)
            {
                var dir = Vector2.Normalize(tangent);
                var a = MathF.Acos(Math.Clamp(dir.X, -1f, 1f)) * 57.29578f;
                angle = dir.Y > 0f ? a : 360f - a;
            }
            var rotation = Matrix3x2.CreateRotation(angle * MathF.PI / 180f);
            var lift = new Vector2(0f, y0) + mid;
            q.BottomLeft = Vector2.Transform(q.BottomLeft - mid, rotation) + lift;
            q.BottomRight = Vector2.Transform(q.BottomRight - mid, rotation) + lift;
            q.TopRight = Vector2.Transform(q.TopRight - mid, rotation) + lift;
            q.TopLeft = Vector2.Transform(q.TopLeft - mid, rotation) + lift;
        }
    }

    private static float SecondKey(WarpCurve curve) => curve.Keys.Count > 1 ? curve.Keys[1].Y : 0f;
}
