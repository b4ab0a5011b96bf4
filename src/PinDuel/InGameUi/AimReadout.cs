using System.Globalization;
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.InGameUi;

/// <summary>
/// Power and curl written beside the ghost ball while the player pulls: the pull as a percentage of full power, and
/// which way and how hard the ball will curl.
/// </summary>
public sealed class AimReadout : Component
{
    // Sideways offsets under this share of the screen width throw straight as far as the eye can tell.
    public const float StraightBelow = 0.015f;

    // Canvas units between the ghost's edge and the readout.
    private const float Gap = 10f;

    private IReadOnlyList<(Vector2 Centre, float Radius)> _visuals = [];

    public Label? PowerLabel { get; set; }

    public Label? CurlLabel { get; set; }

    public FadeGroup? Group { get; set; }

    /// <summary>Shows the figures beside the aiming visuals (circles in screen pixels, the ghost ball first).</summary>
    public void Show(IReadOnlyList<(Vector2 Centre, float Radius)> visuals, float pull, float effect)
    {
        if (PowerLabel is null || CurlLabel is null || Group is null || visuals.Count == 0)
            return;
        _visuals = visuals;
        var percent = (int)MathF.Round(Math.Clamp(pull, 0f, 1f) * 100f, MidpointRounding.ToEven);
        PowerLabel.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
        PowerLabel.Color = pull > 0.9f ? UiStyle.Accent : UiStyle.TextColor;
        CurlLabel.Text = CurlText(effect);
        Group.Alpha = 1f;
        Place();
    }

    public void Hide()
    {
        _visuals = [];
        if (Group is not null)
            Group.Alpha = 0f;
    }

    /// <summary>The curl line: straight, or an arrow per step of strength towards the side it curls to.</summary>
    public static string CurlText(float effect)
    {
        var strength = MathF.Abs(effect);
        if (strength < StraightBelow)
            return Texts.Get("aim_readout_straight");
        var arrows = strength < 0.06f ? 1 : strength < 0.15f ? 2 : 3;
        return effect < 0f
            ? new string('\u25C0', arrows) + " " + Texts.Get("aim_readout_curl_left")
            : Texts.Get("aim_readout_curl_right") + " " + new string('\u25B6', arrows);
    }

    private void Place()
    {
        if (_visuals.Count == 0 || Group?.GetComponent<RectTransform>() is not { Canvas: { } canvas } rect)
            return;
        var scale = canvas.ScaleFactor;
        var right = _visuals.Max(v => v.Centre.X + v.Radius) / scale;
        var left = _visuals.Min(v => v.Centre.X - v.Radius) / scale;
        var half = rect.SizeDelta.X / 2f;
        // Right of the visuals, or left of them where the screen ends; level with the ghost.
        var x = right + Gap + half;
        if (x + half > canvas.Size.X)
            x = left - Gap - half;
        var y = Math.Clamp(_visuals[0].Centre.Y / scale, rect.SizeDelta.Y / 2f + 4f, canvas.Size.Y);
        rect.AnchoredPosition = new Vector2(x, y);
    }
}
