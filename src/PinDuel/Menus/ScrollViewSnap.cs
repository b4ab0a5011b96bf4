using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Lane;

namespace PinDuel.Menus;

/// <summary>
/// Makes a horizontal scroll view snap to pages: while dragging it picks the page the finger is heading for, and
/// once released it glides there. <see cref="CalculateScale"/> shrinks pages as they leave the centre.
/// </summary>
public sealed class ScrollViewSnap : Component
{
    private RectTransform? _scrollRect;
    private ScrollView? _scrollView;
    private float _totalWidth;
    private bool _onDrag;
    private float _target;
    private float _nextTarget;
    private float _lastTarget = -1f;
    private bool _stabilized = true;
    private int _snaps;
    private float _currentPosition;
    private float _stepSize;

    /// <summary>Scene value: the scrolled content (its children are the pages).</summary>
    public RectTransform? ContentRect { get; set; }

    public int PageWidth { get; set; } = 240;

    /// <summary>Share of the remaining way covered each frame after release.</summary>
    public float AnimationSpeed { get; set; } = 0.2f;

    public float MinScale { get; set; } = 0.8f;

    /// <summary>How far past a page (in pages) a drag must go before the neighbour is targeted.</summary>
    public float ChangeTolerance { get; set; } = 0.1f;

    /// <summary>Scene value: where the finger's horizontal move comes from (the touch input by default).</summary>
    public Func<float> XMove { get; set; } = InputManager.GetXMove;

    public float Target => _target;

    public int Snaps => _snaps;

    public float StepSize => _stepSize;

    public float CurrentPosition => _currentPosition;

    public bool OnDragging => _onDrag;

    /// <summary>Page <paramref name="index"/> (from 1) becomes the target.</summary>
    public void SetTarget(int index)
    {
        var pages = ContentRect?.Transform.ChildCount ?? 0;
        _target = pages > 1 ? Math.Clamp((index - 1) / (float)(pages - 1), 0f, 1f) : 0f;
    }

    public void OnBeginDrag() => _onDrag = true;

    public void OnEndDrag() => _onDrag = false;

    /// <summary>1 for the page at the centre, <see cref="MinScale"/> for pages half a step away or more.</summary>
    public float CalculateScale(int snap)
    {
        if (_stepSize <= 0f)
            return 1f;
        var k = Math.Clamp(MathF.Abs(_currentPosition + _stepSize * snap) * 2f / _stepSize, 0f, 1f);
        return MinScale + (1f - k) * (1f - MinScale);
    }

    protected override void Awake()
    {
        _scrollRect = RectTransform.Of(GameObject);
        _scrollView = GetComponent<ScrollView>();
        if (_scrollView is not null)
        {
            _scrollView.OnBeginDrag += OnBeginDrag;
            _scrollView.OnEndDrag += OnEndDrag;
        }
        Layout();
    }

    protected override void OnDestroy()
    {
        if (_scrollView is not null)
        {
            _scrollView.OnBeginDrag -= OnBeginDrag;
            _scrollView.OnEndDrag -= OnEndDrag;
        }
    }

    /// <summary>Lays the pages out a step apart, the first centred; call again after pages are added.</summary>
    public void Layout()
    {
        if (ContentRect is not { } content || _scrollRect is null)
            return;
        var contentWidth = content.Width;
        var ownWidth = _scrollRect.Width;
        _totalWidth = contentWidth - PageWidth;
        _snaps = PageWidth > 0 ? (int)MathF.Round(_totalWidth / PageWidth, MidpointRounding.ToEven) : 0;
        _stepSize = _snaps > 0 ? (contentWidth - ownWidth) / _snaps : 0f;
        var i = 0;
        foreach (var page in content.Transform.Children)
        {
            var rt = RectTransform.Of(page.GameObject);
            rt.AnchoredPosition = new Vector2((ownWidth - rt.Width) * 0.5f + rt.Width * 0.5f + _stepSize * i, 0f);
            i++;
        }
    }

    protected override void Update()
    {
        if (ContentRect is not { } content || _scrollView is null || _snaps <= 0 || _stepSize <= 0f)
            return;
        _currentPosition = content.AnchoredPosition.X;
        var a = -_currentPosition / _stepSize;
        var n = MathF.Round(a, MidpointRounding.ToEven);
        var nt = n / _snaps;
        var off = (-_stepSize * (nt * _snaps) - _currentPosition) / _stepSize;
        var t = ChangeTolerance;
        if (_onDrag)
        {
            if (off > t || off < -t)
            {
                _nextTarget = nt;
                var dir = off > t ? 1f / _snaps : -1f / _snaps;
                var p = dir * XMove();
                float v;
                if (p != 0f)
                {
                    v = nt + (p < 0f ? dir : 0f);
                    _nextTarget = _lastTarget = v;
                }
                else
                {
                    v = _nextTarget = _lastTarget != -1f ? _lastTarget : _nextTarget;
                }
                _nextTarget = Math.Clamp(v, 0f, 1f);
                _stabilized = false;
            }
            else
            {
                _nextTarget = nt;
            }
            _target = _stabilized ? nt : _nextTarget;
        }
        else
        {
            _scrollView.HorizontalNormalizedPosition = (1f - AnimationSpeed) * _scrollView.HorizontalNormalizedPosition + AnimationSpeed * _target;
        }
        _stabilized = off > -t && off < t;
    }
}
