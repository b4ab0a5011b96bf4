using System.Numerics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Profile;

namespace PinDuel.Menus;

/// <summary>
/// The home screen: the player's card (name, trophies, selected ball), the Play button and the chest area.
/// The chest area is filled by the chests' own file through the partial hooks at the bottom; that file also
/// declares the three chest click events.
/// </summary>
public sealed partial class HomePanel : Component
{
    public const float TrophiesCountTime = 0.75f;

    private GameManager? _manager;
    private Routine? _trophiesCount;
    private Tween? _currentAnimation;

    /// <summary>Scene value: the free chest's icon, pulsed by <see cref="AnimateChest"/>.</summary>
    public RectTransform? FreeChestIcon { get; set; }

    /// <summary>Scene value: the empty place where the chest area is built (victory chest, free chest, four slots).</summary>
    public RectTransform? ChestArea { get; set; }

    /// <summary>Scene value: the selected ball's picture.</summary>
    public RawImage? BallThumb { get; set; }

    public Label? PlayerName { get; set; }

    public Label? PlayerTrophies { get; set; }

    public bool IsPulsing => _currentAnimation is not null;

    public void UpdateChests(TimeSpan nextFreeChest, int chestVictories, ChestSlotState slot1, ChestSlotState slot2, ChestSlotState slot3,
        ChestSlotState slot4) => UpdateChestArea(nextFreeChest, chestVictories, slot1, slot2, slot3, slot4);

    public void AnimateFreeChest(bool play) => AnimateChestArea(play);

    /// <summary>Pulses the free chest's icon (true) or stops and resets it (false).</summary>
    public void AnimateChest(bool play)
    {
        if (FreeChestIcon is not { } icon)
        {
            return;
        }
        if (play)
        {
            _currentAnimation ??= Tweens.Scale(icon.Transform, new Vector3(1.1f), 0.5f).SetLoops(-1, LoopType.Yoyo);
            return;
        }
        _currentAnimation?.Kill();
        icon.Transform.LocalScale = Vector3.One;
        _currentAnimation = null;
    }

    protected override void Awake()
    {
        _manager = GameManager.Instance;
        if (_manager is not null)
        {
            _manager.OnBallChange += BallChange;
            _manager.OnPlayerNameChange += PlayerNameChange;
            _manager.OnPlayerTrophiesChange += PlayerTrophiesChange;
        }
        AwakeChestArea();
    }

    protected override void OnDestroy()
    {
        if (_manager is not null)
        {
            _manager.OnBallChange -= BallChange;
            _manager.OnPlayerNameChange -= PlayerNameChange;
            _manager.OnPlayerTrophiesChange -= PlayerTrophiesChange;
        }
        DestroyChestArea();
        _currentAnimation?.Kill();
    }

    private void BallChange(BallData ball)
    {
        if (BallThumb is not null)
        {
            BallThumb.Texture = BallThumbnails.For(ball);
        }
    }

    private void PlayerNameChange(string name)
    {
        if (PlayerName is not null)
        {
            PlayerName.Text = name;
        }
    }

    private void PlayerTrophiesChange(int old, int current)
    {
        if (PlayerTrophies is { } label)
        {
            StopRoutine(_trophiesCount);
            _trophiesCount = StartRoutine(Utils.UpdateLabel(label, old, current, TrophiesCountTime));
        }
    }

    // Hooks of the chest area (its own file implements them; without it they do nothing).
    partial void AwakeChestArea();

    partial void DestroyChestArea();

    partial void UpdateChestArea(TimeSpan nextFreeChest, int chestVictories, ChestSlotState slot1, ChestSlotState slot2, ChestSlotState slot3,
        ChestSlotState slot4);

    partial void AnimateChestArea(bool play);
}
