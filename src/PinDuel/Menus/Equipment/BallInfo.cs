/*
 * Shows the details of one ball and passes the player's choices on as events. Fill is the way in:
 * it remembers the ball, then writes labels, bars and button states from the ball's values at that
 * moment, skipping scene references that are null. It does not open the panel; the caller
 * activates the object. The button methods work on the ball from the last Fill and leave its data
 * alone, so a subscriber that changes selection or level has to call Fill again for the panel to
 * follow.
 */
using System.Globalization;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.InGameUi;
using PinDuel.Localization;
using PinDuel.Profile;

namespace PinDuel.Menus.Equipment;

/// <summary>The information panel of one ball: level, statistics, card progress, and the select and upgrade actions.</summary>
public sealed class BallInfo : Component
{
    private Label? _level;
    private Label? _name;
    private Label? _upgrade_cost;
    private Label? _rarity;
    private Image? _rarityFrame;
    private RawImage? _thumb;
    private GameObject? _select;
    private GameObject? _upgrade;
    private GameObject? _disabledSelect;
    private GameObject? _disabledUpgrade;
    private Label? _disabledSelectLabel;
    private Label? _disabledUpgradeLabel;
    private Image? _upgradeIcon;
    private CardsProgressBar? _cards;
    private ProgressBar? _accuracyBar;
    private ProgressBar? _sizeBar;
    private ProgressBar? _powerBar;
    private ProgressBar? _curlBar;
    /// <summary>
    /// Null until the first Fill, which is why the button methods test it before they raise an
    /// event.
    /// </summary>
    private BallData? _ballData;

    public event Action<BallData>? OnSelectClick;

    public event Action<BallData>? OnUpgradeClick;

    public BallData? BallData => _ballData;

    public Label? LevelLabel { get => _level; set => _level = value; }

    public Label? NameLabel { get => _name; set => _name = value; }

    public Label? UpgradeCost { get => _upgrade_cost; set => _upgrade_cost = value; }

    /// <summary>Scene value: the rarity's label and the frame tinted in its colour.</summary>
    public Label? RarityLabel { get => _rarity; set => _rarity = value; }

    public Image? RarityFrame { get => _rarityFrame; set => _rarityFrame = value; }

    public RawImage? Thumb { get => _thumb; set => _thumb = value; }

    /// <summary>The select button (shown when the ball can be chosen).</summary>
    public GameObject? SelectButton { get => _select; set => _select = value; }

    /// <summary>The upgrade button (shown when the cards for the next level are in); the menus tutorial points at it.</summary>
    public GameObject? UpgradeButton { get => _upgrade; set => _upgrade = value; }

    public GameObject? DisabledSelect { get => _disabledSelect; set => _disabledSelect = value; }

    public GameObject? DisabledUpgrade { get => _disabledUpgrade; set => _disabledUpgrade = value; }

    /// <summary>Scene value: the captions of the disabled faces, which say why the action is not open.</summary>
    public Label? DisabledSelectLabel { get => _disabledSelectLabel; set => _disabledSelectLabel = value; }

    public Label? DisabledUpgradeLabel { get => _disabledUpgradeLabel; set => _disabledUpgradeLabel = value; }

    public Image? UpgradeIcon { get => _upgradeIcon; set => _upgradeIcon = value; }

    public CardsProgressBar? Cards { get => _cards; set => _cards = value; }

    public ProgressBar? AccuracyBar { get => _accuracyBar; set => _accuracyBar = value; }

    public ProgressBar? SizeBar { get => _sizeBar; set => _sizeBar = value; }

    public ProgressBar? PowerBar { get => _powerBar; set => _powerBar = value; }

    public ProgressBar? CurlBar { get => _curlBar; set => _curlBar = value; }

    public bool IsShown => GameObject.ActiveSelf;

    public void Fill(BallData ball)
    {
        _ballData = ball;
        bool owned = ball.Unlocked;
        // An owned ball shows its level; one not yet owned shows the league where it is found, in
        // the same label.
        if (_level is not null)
        {
            _level.Text = owned
                ? Text(LocalizationKeys.Level) + " " + ball.Level.ToString(CultureInfo.InvariantCulture)
                : Text(LocalizationKeys.FoundAtLeague) + " " + ball.UnlockedLeague.ToString(CultureInfo.InvariantCulture);
        }
        if (_name is not null)
            _name.Text = ball.Name;
        if (_thumb is not null)
            _thumb.Texture = BallThumbnails.For(ball, BallThumbnails.LargeSize);
        if (_rarity is not null)
        {
            _rarity.Text = Text(RarityStyle.LabelKey(ball.Rarity)).ToUpperInvariant();
            _rarity.Color = RarityStyle.FrameColor(ball.Rarity);
        }
        if (_rarityFrame is not null)
            _rarityFrame.Color = RarityStyle.FrameColor(ball.Rarity);

        // The enabled and disabled select faces are exact opposites: the disabled one stands for
        // both a locked ball and the ball already in use.
        bool canSelect = owned && !ball.Selected;
        _select?.SetActive(canSelect);
        _disabledSelect?.SetActive(!canSelect);
        if (_disabledSelectLabel is not null)
            _disabledSelectLabel.Text = Text(owned ? "selected" : "locked").ToUpperInvariant();

        bool lastLevel = ball.IsMaxLevel;
        // Reaching the count exactly is enough: 20 of 20 opens the upgrade, 19 of 20 does not. The
        // last level shuts it whatever the count. The same flag goes to the four statistic bars
        // together with the next level's values.
        bool showUpgrade = ball.CurrentAmount >= ball.NextAmount && !lastLevel;
        _accuracyBar?.SetValues(ball.Accuracy, ball.NextAccuracy, showUpgrade);
        _sizeBar?.SetValues(ball.Size, ball.NextSize, showUpgrade);
        _powerBar?.SetValues(ball.Power, ball.NextPower, showUpgrade);
        _curlBar?.SetValues(ball.Curl, ball.NextCurl, showUpgrade);

        // With a level left, the two upgrade faces depend on the count alone: 12 of 20 shows the
        // disabled one, 20 of 20 the enabled one, and the two tests cannot both hold.
        if (owned && !lastLevel)
        {
            _upgrade?.SetActive(showUpgrade);
            _disabledUpgrade?.SetActive(ball.CurrentAmount < ball.NextAmount);
            _cards?.SetValues(true, ball.CurrentAmount, ball.NextAmount);
            if (_upgrade_cost is not null)
                _upgrade_cost.Text = Utils.FormatCurrency(ball.UpgradeCost);
            if (_upgradeIcon is not null)
                _upgradeIcon.Enabled = true;
        }
        else
        {
            // Passing false empties the bar and its label, so the zero for next is not used as a
            // divisor.
            _cards?.SetValues(false, 0, 0);
            _upgrade?.SetActive(false);
            _disabledUpgrade?.SetActive(true);
            if (_upgradeIcon is not null)
                _upgradeIcon.Enabled = false;
        }
        // Ownership is tested before the last level, so a ball that is not owned reads as locked
        // in either case.
        if (_disabledUpgradeLabel is not null)
            _disabledUpgradeLabel.Text = Text(!owned ? "locked" : lastLevel ? "max_level" : "upgrade").ToUpperInvariant();
    }

    public void OnSelectButton()
    {
        // The panel closes before the event goes out, so a subscriber may open it again and it
        // stays open.
        GameObject.SetActive(false);
        if (_ballData is not null)
            OnSelectClick?.Invoke(_ballData);
    }

    public void OnUpgradeButton()
    {
        // Unlike selecting, this leaves the panel open, with the old values on it until Fill runs
        // again.
        if (_ballData is not null)
            OnUpgradeClick?.Invoke(_ballData);
    }

    public void OnCloseButton() => GameObject.SetActive(false);

    /// <summary>
    /// Without a localization manager the key itself is shown, so the panel can still be filled.
    /// </summary>
    private static string Text(string key) => LocalizationManager.Instance?.Get(key) ?? key;
}
