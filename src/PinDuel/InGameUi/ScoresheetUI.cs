using System.Globalization;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Match;

namespace PinDuel.InGameUi;

/// <summary>
/// The ball-by-ball display of one sheet. Its object holds "Frame1" to "Frame5"; each frame holds one box per ball
/// (three in the last frame), and each box's first child carries the box's label. A frame may also hold a child
/// "Result" whose label shows the running score once the frame's score is known.
/// </summary>
public sealed class ScoresheetUI : Component
{
    public const int Frames = 5;
    public const string ResultChild = "Result";

    private Scoresheet? _scoresheet;

    /// <summary>Scene value: the colour of the "X" and "/" marks.</summary>
    public Color MarkColor { get; set; } = UiStyle.Accent;

    public Color NumberColor { get; set; } = UiStyle.TextColor;

    /// <summary>The sheet shown; the display follows each ball from now on (it is not written at once).</summary>
    public Scoresheet? Scoresheet
    {
        set
        {
            if (ReferenceEquals(_scoresheet, value))
                return;
            if (_scoresheet is not null)
                _scoresheet.OnShotRegister -= UpdateUI;
            _scoresheet = value;
            if (_scoresheet is not null)
                _scoresheet.OnShotRegister += UpdateUI;
        }
    }

    public void UpdateUI()
    {
        if (_scoresheet is null || GameObject is null || GameObject.IsDestroyed)
            return;
        var running = 0;
        var known = true;
        for (var frame = 0; frame < Frames; frame++)
        {
            SetBox(frame, 0, _scoresheet.GetScoreString(frame, 0));
            SetBox(frame, 1, _scoresheet.GetScoreString(frame, 1));
            if (frame == Frames - 1)
                SetBox(frame, 2, _scoresheet.GetScoreString(frame, 2));

            var result = _scoresheet.GetResult(frame);
            known &= result.Length > 0;
            if (known)
                running += int.Parse(result, CultureInfo.InvariantCulture);
            SetResult(frame, known ? running.ToString(CultureInfo.InvariantCulture) : "");
        }
    }

    /// <summary>The label of one ball box, or null when the hierarchy lacks it.</summary>
    public Label? BoxLabel(int frame, int ball)
    {
        var frameObj = Transform.Find("Frame" + (frame + 1).ToString(CultureInfo.InvariantCulture));
        if (frameObj is null || ball < 0 || ball >= frameObj.ChildCount)
            return null;
        var box = frameObj.GetChild(ball);
        return box.ChildCount == 0 ? null : box.GetChild(0).GameObject.GetComponent<Label>();
    }

    /// <summary>The running score label of a frame, or null when the frame has none.</summary>
    public Label? ResultLabel(int frame) =>
        Transform.Find("Frame" + (frame + 1).ToString(CultureInfo.InvariantCulture) + "/" + ResultChild)?.GameObject.GetComponent<Label>();

    protected override void OnDestroy() => Scoresheet = null;

    private void SetBox(int frame, int ball, string text)
    {
        if (BoxLabel(frame, ball) is not { } label)
            return;
        label.Text = text;
        label.Color = text is "X" or "/" ? MarkColor : NumberColor;
    }

    private void SetResult(int frame, string text)
    {
        if (ResultLabel(frame) is { } label)
            label.Text = text;
    }
}
