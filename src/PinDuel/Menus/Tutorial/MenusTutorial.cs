using System.Collections;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Profile;
using static PinDuel.Menus.Tutorial.TutorialOverlay;

namespace PinDuel.Menus.Tutorial;

/// <summary>
/// The first visit to the menus teaches three things in order: open the free chest, open a ball's card in the
/// collection, upgrade that ball. Each step puts the spotlight on one control and waits for its press; a control
/// the menus do not have is skipped, so the player is never held.
/// </summary>
public sealed class MenusTutorial : Component
{
    public enum TutorialState
    {
        None = 0,
        Chest = 1,
        Equipments = 2,
        CardInfo = 3,
        Complete = 4,
    }

    public const int TutorialBallId = 0;
    public const long UpgradeCoins = 800;
    public const int UpgradeCards = 3;
    public const float TrainerDefeatedDelay = 2.5f;
    public const float StepDelay = 0.1f;

    private IMenusTutorialHost? _menusCanvas;
    private TutorialOverlay? _tutorialOverlay;
    private TutorialState _tutorialState = TutorialState.None;
    private bool _stepShown;

    public IMenusTutorialHost? MenusCanvas { get => _menusCanvas; set => _menusCanvas = value; }

    public TutorialOverlay? TutorialOverlay { get => _tutorialOverlay; set => _tutorialOverlay = value; }

    public TutorialState State => _tutorialState;

    private static GameManager? Manager => GameManager.Instance;

    /// <summary>Ball 0 at level 1 with more than three cards, and the coins for its upgrade.</summary>
    public static bool IsUpgradeReady
    {
        get
        {
            var economy = Manager?.Economy;
            return economy?.GetOwnedBall(TutorialBallId) is { Level: 1, Amount: > UpgradeCards } && economy.SoftCurrency >= UpgradeCoins;
        }
    }

    /// <summary>Starts the check of one step (the canvas calls it after start-up and when a chest's coins have landed).</summary>
    public void StartCheck() => StartRoutine(CheckTutorial());

    public IEnumerator CheckTutorial()
    {
        // A step on screen (or about to be) is finished by its press, not by another check.
        if (_stepShown)
        {
            yield break;
        }
        switch (_tutorialState)
        {
            case TutorialState.None:
                if (Manager is not { IsTutorial: true })
                {
                    yield break;
                }
                yield return SetOpenFreeChest();
                break;
            case TutorialState.Chest:
                if (IsUpgradeReady)
                {
                    SetEquipmentsButton();
                }
                else
                {
                    _tutorialState = TutorialState.Complete;
                }
                break;
        }
    }

    public IEnumerator SetOpenFreeChest()
    {
        _stepShown = true;
        _tutorialOverlay?.SetRaycast(true);
        if (Manager is { IsTrainerDefeated: true })
        {
            // The trainer's prize flies in first.
            yield return new WaitForSeconds(TrainerDefeatedDelay);
        }
        if (!Spotlight(OverlayState.Chest, CompleteChest))
        {
            // No chest to point at: recorded as seen, and no coins to wait for before the next check.
            Leave(TutorialState.Chest);
            Finish();
            yield return CheckTutorial();
            yield break;
        }
        _menusCanvas?.AnimateFreeChest(true);
    }

    public void CompleteChest()
    {
        Leave(TutorialState.Chest);
        _menusCanvas?.AnimateFreeChest(false);
        Finish();
        _menusCanvas?.OpenFreeChest(true);
    }

    public void SetEquipmentsButton()
    {
        _stepShown = true;
        _tutorialOverlay?.SetRaycast(true);
        var state = Manager is { IsStoreEnabled: true } ? OverlayState.NewEquipamentsButton : OverlayState.EquipamentsButton;
        if (!Spotlight(state, CompleteEquipments))
        {
            Leave(TutorialState.Complete);
        }
    }

    public void CompleteEquipments()
    {
        Leave(TutorialState.Equipments);
        _menusCanvas?.EquipmentsButton();
        StartRoutine(SetCardInfoButton());
    }

    public IEnumerator SetCardInfoButton()
    {
        _stepShown = true;
        yield return new WaitForSeconds(StepDelay);
        _tutorialOverlay?.SetRaycast(true);
        if (!Spotlight(OverlayState.ShowCardInfo, CompleteCardInfo))
        {
            Leave(TutorialState.Complete);
        }
    }

    public void CompleteCardInfo()
    {
        Leave(TutorialState.CardInfo);
        _menusCanvas?.OpenCosmoBallInfo();
        StartRoutine(SetUpgradeButton());
    }

    public IEnumerator SetUpgradeButton()
    {
        _stepShown = true;
        yield return new WaitForSeconds(StepDelay);
        _tutorialOverlay?.SetRaycast(true);
        if (!Spotlight(OverlayState.UpgradeButton, CompleteUpgrade))
        {
            Leave(TutorialState.Complete);
        }
    }

    public void CompleteUpgrade()
    {
        Leave(TutorialState.Complete);
        _menusCanvas?.UpgradeCosmo();
    }

    // Lights the state's control and waits for its press; false (nothing lit) when the menus have no such control.
    private bool Spotlight(OverlayState state, Action complete)
    {
        var overlay = _tutorialOverlay;
        if (overlay is null || _menusCanvas is null || !_menusCanvas.HasTarget(state))
        {
            return false;
        }
        overlay.SetState(state);
        if (overlay.State != state || overlay.Target.rect is null)
        {
            return false;
        }
        overlay.SetButton(complete);
        return true;
    }

    private void Leave(TutorialState next)
    {
        _stepShown = false;
        _tutorialOverlay?.SetRaycast(false);
        _tutorialOverlay?.SetState(OverlayState.Hide);
        _tutorialState = next;
    }

    private static void Finish()
    {
        Manager?.FinishTutorial();
        Manager?.Analytics.LogEvent(AnalyticsEvents.MenusTutorialEnded);
    }
}
