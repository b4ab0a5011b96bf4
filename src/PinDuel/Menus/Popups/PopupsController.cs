using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;

namespace PinDuel.Menus.Popups;

/// <summary>
/// Makes the popups of a scene from templates, stacks them, and animates them in and out. A dark background lies
/// under the top popup (covering any older ones) while at least one is open; tapping it declines the top popup.
/// </summary>
public sealed class PopupsController : Component
{
    private readonly Stack<Popup> _popupsStack = new();
    private readonly List<PopupTemplate> _popups = [];
    private FadeGroup? _backGround;
    private float _animationTime = 0.25f;

    /// <summary>Scene value: the full-screen background's fading group.</summary>
    public FadeGroup? Background
    {
        get => _backGround;
        set => _backGround = value;
    }

    /// <summary>Scene value: seconds of the opening and closing animations.</summary>
    public float AnimationTime
    {
        get => _animationTime;
        set => _animationTime = MathF.Max(0f, value);
    }

    /// <summary>Scene value: the popup templates; the last one that fits a requested type is used.</summary>
    public List<PopupTemplate> Templates => _popups;

    public int Count => _popupsStack.Count;

    public Popup? Top => _popupsStack.Count > 0 ? _popupsStack.Peek() : null;

    /// <summary>A new popup of type T, not shown yet; null when no template makes one.</summary>
    public T? Create<T>() where T : Popup
    {
        PopupTemplate? template = null;
        for (var i = _popups.Count - 1; i >= 0; i--)
        {
            if (typeof(T).IsAssignableFrom(_popups[i].Type))
            {
                template = _popups[i];
                break;
            }
        }
        if (template is null)
            return null;

        var popup = template.Build(Transform);
        if (popup is not T typed)
        {
            Destroy(popup.GameObject);
            return null;
        }
        var t = popup.Transform;
        if (t.Parent != Transform)
            t.SetParent(Transform, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        _backGround?.Transform.SetAsLastSibling();
        t.SetAsLastSibling();

        t.LocalScale = Vector3.Zero;
        popup.OnShow += Show;
        popup.OnClose += Close;
        _popupsStack.Push(popup);
        return typed;
    }

    /// <summary>Closes the top popup when its exact type is T.</summary>
    public void Close<T>() where T : Popup
    {
        if (_popupsStack.Count > 0 && _popupsStack.Peek().GetType() == typeof(T))
            Close(_popupsStack.Peek(), null);
    }

    public void Show(Popup popup)
    {
        if (_popupsStack.Count == 1 && _popupsStack.Peek() == popup)
        {
            if (_backGround is not null)
            {
                // A fade-out of the last popup may still run; this popup takes the background over.
                Tweens.Kill(_backGround);
                _backGround.GameObject.SetActive(true);
                UiTweens.Fade(_backGround, 1f, _animationTime);
            }
            Tweens.Scale(popup.Transform, Vector3.One, _animationTime).SetEase(Ease.OutBack).SetTarget(popup)
                .OnComplete(() => popup.Enabled = true);
            return;
        }
        popup.Transform.LocalScale = Vector3.One;
        popup.Enabled = true;
    }

    public void Close(Popup popup, Action? OnCloseEnd)
    {
        if (_popupsStack.Count == 0 || _popupsStack.Peek() != popup)
            return;
        if (_popupsStack.Count == 1)
        {
            _popupsStack.Pop();
            popup.Enabled = false;
            Tweens.Kill(popup);
            if (_backGround is not null)
                UiTweens.Fade(_backGround, 0f, _animationTime);
            Tweens.Scale(popup.Transform, Vector3.Zero, _animationTime).SetEase(Ease.InBack).SetTarget(popup)
                .OnComplete(() =>
                {
                    // A popup opened during the fade-out keeps the background.
                    if (_popupsStack.Count == 0)
                        _backGround?.GameObject.SetActive(false);
                    Destroy(popup.GameObject);
                    OnCloseEnd?.Invoke();
                });
            return;
        }
        if (_backGround is not null)
            SetSiblingIndex(_backGround.Transform, Transform.ChildCount - 3);
        popup.Transform.LocalScale = Vector3.Zero;
        _popupsStack.Pop();
        Destroy(popup.GameObject);
        OnCloseEnd?.Invoke();
    }

    /// <summary>A tap on the background declines the top popup.</summary>
    public void BackgroundClick()
    {
        if (_popupsStack.Count > 0)
            _popupsStack.Peek().Decline();
    }

    protected override void Awake()
    {
        if (_backGround is not null)
        {
            _backGround.Alpha = 0f;
            _backGround.GameObject.SetActive(false);
        }
    }

    private void SetSiblingIndex(Transform child, int index)
    {
        var order = Transform.Children.Where(c => c != child).ToList();
        order.Insert(Math.Clamp(index, 0, order.Count), child);
        foreach (var c in order)
            c.SetAsLastSibling();
    }
}
