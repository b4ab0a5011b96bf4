/*
 * Plays the screen shown after an upgrade as a set of overlapping tweens. Awake saves the layout
 * once; Play shows the object and starts a routine that first puts that layout back, then fills in
 * the ball held by the BallInfo panel and starts the tweens with staggered delays. Those made with
 * From run from a given value to the one the object has at that moment, so the layout has to be
 * restored before they are made. Tweens passed through Record can be replayed by Restart or undone
 * by Cancel.
 */
using System.Collections;
using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Localization;

namespace PinDuel.Menus.Equipment;

/// <summary>The short presentation of a ball that has just been upgraded: it swings in, flashes, and its statistics slide in.</summary>
public sealed class CardUpgradeAnim : Component
{
    private Label? _ballTitle;
    private Label? _ballLevel;
    private RawImage? _ball;
    private Image? _ballBG;
    private Image? _statsBG;
    private RectTransform? _closeBtn;
    private BallInfo? _ballInfo;
    private List<RectTransform> _statsList = [];
    /// <summary>
    /// The rectangle of _ballBG, not of _ball; children of that background, such as the flash, move
    /// and turn with it.
    /// </summary>
    private RectTransform? _ballRect;
    private Tween? _ballTitleTweener;
    private Tween? _ballTweener;
    private Tween? _ballRectTweener;
    private Tween? _ballBGTweener;
    private Tween? _ballFadeTweener;
    private Tween? _ballFadeSclTweener;
    private Tween? _statsBGTweener;
    private Tween? _closeBtnTweener;
    private Tween? _statsTweener;
    private Tween? _levelFadeTweener;
    private ProgressBar? _bar;
    private readonly List<Tween> _tweenerList = [];
    private Layout? _layout;

    public Label? BallTitle { get => _ballTitle; set => _ballTitle = value; }

    public Label? BallLevel { get => _ballLevel; set => _ballLevel = value; }

    public RawImage? Ball { get => _ball; set => _ball = value; }

    public Image? BallBG { get => _ballBG; set => _ballBG = value; }

    public Image? StatsBG { get => _statsBG; set => _statsBG = value; }

    public RectTransform? CloseBtn { get => _closeBtn; set => _closeBtn = value; }

    public BallInfo? BallInfo { get => _ballInfo; set => _ballInfo = value; }

    /// <summary>Scene value: one rectangle per statistic row; a row may carry a <see cref="ProgressBar"/>.</summary>
    public List<RectTransform> StatsList { get => _statsList; set => _statsList = value ?? []; }

    /// <summary>Every tween the presentation has recorded while the scene lives.</summary>
    public IReadOnlyList<Tween> Tweens => _tweenerList;

    public bool IsShown => GameObject.ActiveSelf;

    public void Play()
    {
        GameObject.SetActive(true);
        // The BallInfo panel must already hold the upgraded ball, as the routine reads it from
        // there. Without a ball the tweens still run, but texts, picture and bars stay as they
        // were.
        StartRoutine(PlayRoutine());
    }

    /// <summary>Rewinds and stops every recorded tween, then hides the presentation.</summary>
    public void Cancel()
    {
        foreach (var tween in _tweenerList)
        {
            tween.Rewind();
            // The pulse of the ball's background loops without end, so it is Kill that stops it.
            tween.Kill();
        }
        GameObject.SetActive(false);
    }

    /// <summary>Plays every recorded tween again from its start, delay included.</summary>
    public void Restart()
    {
        foreach (var tween in _tweenerList)
            tween.Restart();
    }

    protected override void Awake()
    {
        // Set before the capture, which reads _ballRect for the background's transform and its
        // first child. The scene references must be in place by now: a part attached later would
        // not be in the saved layout.
        _ballRect = _ballBG?.RectTransform;
        _layout = Layout.Capture(this);
    }

    private IEnumerator PlayRoutine()
    {
        var ball = _ballInfo?.BallData;
        // A second upgrade while the first still plays starts from the scene's layout, not from mid-flight values.
        _layout?.Restore();
        if (ball is not null)
        {
            if (_ballLevel is not null)
                _ballLevel.Text = (LocalizationManager.Instance?.Get(LocalizationKeys.Level) ?? "Level") + " " + ball.Level;
            if (_ballTitle is not null)
                _ballTitle.Text = ball.Name;
            if (_ball is not null)
                _ball.Texture = BallThumbnails.For(ball, BallThumbnails.LargeSize);
        }

        // Rows come in one after another, 0.3 s apart: with four rows the last starts at 0.9 s and
        // ends at 1.4 s.
        for (int i = 0; i < _statsList.Count; i++)
        {
            var row = _statsList[i];
            var t = row.Transform;
            // Engine.Tweens is spelled out because this class's own Tweens property hides the
            // short name. From makes -200 the start; the row's present x is where it ends.
            _statsTweener = Record(Engine.Tweens.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, -200f, 0.5f, t)
                .From().SetDelay(0.3f * i).SetEase(Ease.InOutCubic));
            Engine.Tweens.Scale(t, new Vector3(1, 0, 1), 0.5f).From().SetDelay(0.3f * i).SetEase(Ease.InOutCubic);
            _bar = row.GameObject.GetComponentInChildren<ProgressBar>();
            if (_bar is not null && ball is not null)
            {
                // The bar's type picks its pair of values, and whatever is not one of the first
                // three is taken as curl.
                var (value, next) = _bar.Type switch
                {
                    ProgressType.Accuracy => (ball.Accuracy, ball.NextAccuracy),
                    ProgressType.Size => (ball.Size, ball.NextSize),
                    ProgressType.Power => (ball.Power, ball.NextPower),
                    _ => (ball.Curl, ball.NextCurl),
                };
                _bar.SetValues(value, next, false);
            }
        }

        // Moves the parent of the title, so that anything else in that box travels with it.
        if (_ballTitle?.Transform.Parent is { } titleBox)
            _ballTitleTweener = Record(FromLocal(titleBox, new Vector3(0, 500, 0), 1f).SetEase(Ease.InOutCubic));
        if (_ball is not null)
            _ballTweener = Record(AlphaFrom(_ball, 0f, 1f));
        if (_ballRect is not null)
        {
            _ballRectTweener = Record(FromLocal(_ballRect.Transform, new Vector3(-50, 85, 0), 1f).SetEase(Ease.InOutCubic));
            Engine.Tweens.RotateLocal(_ballRect.Transform, new Vector3(0, 0, 45), 1f).From().SetEase(Ease.InOutCubic);
        }
        // Waits until the 1 s slide is over, then pulses between the laid-out alpha and 0.8 until
        // it is killed.
        if (_ballBG is not null)
            _ballBGTweener = Record(UiTweens.Alpha(_ballBG, 0.8f, 0.5f).SetDelay(1f).SetLoops(-1, LoopType.Yoyo));
        if (_ballRect is not null && _ballRect.Transform.ChildCount > 0)
        {
            // The flash must be the first child. Its alpha goes up to 0.5 and back in two loops of
            // 0.3 s, as long as the 0.6 s scaling below, which runs from 1 to the laid-out scale.
            var flash = _ballRect.Transform.Children[0];
            if (flash.GameObject.GetComponent<Graphic>() is { } flashImage)
                _ballFadeTweener = Record(UiTweens.Alpha(flashImage, 0.5f, 0.3f).SetDelay(0.5f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.OutQuad));
            _ballFadeSclTweener = Record(Engine.Tweens.Scale(flash, Vector3.One, 0.6f).From().SetDelay(0.5f).SetEase(Ease.OutQuad));
        }
        if (_statsBG is not null)
            _statsBGTweener = Record(AlphaFrom(_statsBG, 0f, 0.5f).SetDelay(1f));
        // Ends at 1.1 + 0.3 = 1.4 s, together with the last of four rows.
        if (_closeBtn is not null)
            _closeBtnTweener = Record(Engine.Tweens.Scale(_closeBtn.Transform, new Vector3(1, 0, 1), 0.3f).From().SetDelay(1.1f).SetEase(Ease.InOutCubic));
        // Runs towards 1, not from a value: the label has to be laid out at alpha 0 for the fade
        // to be seen.
        if (_ballLevel is not null)
            _levelFadeTweener = Record(UiTweens.Alpha(_ballLevel, 1f, 0.3f).SetDelay(1f));
        // The work above is done in the routine's first step; the yield makes the method an
        // iterator.
        yield return null;
    }

    private Tween Record(Tween tween)
    {
        _tweenerList.Add(tween);
        return tween;
    }

    private static Tween FromLocal(Transform t, Vector3 from, float duration) =>
        Engine.Tweens.MoveLocal(t, from, duration).From();

    private static Tween AlphaFrom(Graphic graphic, float from, float duration) =>
        UiTweens.Alpha(graphic, from, duration).From();

    /// <summary>The values the scene laid the presentation out with; each play starts from them.</summary>
    private sealed class Layout
    {
        private readonly List<(Transform T, Vector3 Position, Quaternion Rotation, Vector3 Scale)> _transforms = [];
        private readonly List<(Graphic G, float Alpha)> _alphas = [];

        public static Layout Capture(CardUpgradeAnim anim)
        {
            var layout = new Layout();
            var transforms = new List<Transform?> { anim._ballTitle?.Transform.Parent, anim._ballRect?.Transform, anim._closeBtn?.Transform };
            if (anim._ballRect is { Transform.ChildCount: > 0 })
                transforms.Add(anim._ballRect.Transform.Children[0]);
            transforms.AddRange(anim._statsList.Select(r => (Transform?)r.Transform));
            // OfType drops the null entries, so parts the scene lacks are simply not saved.
            foreach (var t in transforms.OfType<Transform>())
                layout._transforms.Add((t, t.LocalPosition, t.LocalRotation, t.LocalScale));
            var graphics = new List<Graphic?> { anim._ball, anim._ballBG, anim._statsBG, anim._ballLevel };
            if (anim._ballRect is { Transform.ChildCount: > 0 })
                graphics.Add(anim._ballRect.Transform.Children[0].GameObject.GetComponent<Graphic>());
            foreach (var g in graphics.OfType<Graphic>())
                layout._alphas.Add((g, g.Color.A));
            return layout;
        }

        public void Restore()
        {
            foreach (var (t, position, rotation, scale) in _transforms)
            {
                // Killed before the values are written, as a running tween would overwrite them at
                // its next step.
                Engine.Tweens.Kill(t);
                t.LocalPosition = position;
                t.LocalRotation = rotation;
                t.LocalScale = scale;
            }
            foreach (var (g, alpha) in _alphas)
            {
                Engine.Tweens.Kill(g);
                // Puts back alpha alone; a colour changed since the capture keeps its red, green
                // and blue.
                g.Color = g.Color.WithAlpha(alpha);
            }
        }
    }
}
