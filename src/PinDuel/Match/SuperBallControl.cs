using PinDuel.App;

namespace PinDuel.Match;

/// <summary>
/// The super ball: one per turn at most, taken from the player's stock while the ball waits to be placed, with its
/// button in on the player's turns and out on the opponent's.
/// </summary>
public sealed class SuperBallControl
{
    private readonly LevelController _controller;

    public SuperBallControl(LevelController controller) => _controller = controller;

    /// <summary>A super ball was taken in the current turn.</summary>
    public bool Used { get; private set; }

    /// <summary>The button was pressed: without a super ball in stock the offer opens and nothing is taken.</summary>
    public void Take()
    {
        var c = _controller;
        if (Used || !c.PlayerTurn || !c.Positioning || c.Finished)
        {
            return;
        }
        if (GameManager.Instance is not { } manager)
        {
            return;
        }
        if (!manager.HasSuperBall)
        {
            c.InGameCanvas?.ShowSuperBallPopup();
            return;
        }
        manager.ConsumeSuperBall();
        c.RemoteEventsHandler.RegisterSuperBall(c.CurrentBall);
        c.RaiseSuperBall(c.BallData!.Id);
        Used = true;
        c.InGameCanvas?.HideSuperBall();
    }

    /// <summary>A turn ended: the next one may take a super ball again, and the button follows whose turn comes.</summary>
    public void TurnEnded(bool endedWasPlayer)
    {
        if (!_controller.IsTutorial && !endedWasPlayer)
        {
            _controller.InGameCanvas?.ShowSuperBall();
        }
        Used = false;
        if (endedWasPlayer)
        {
            // A turn lost to the timer never threw, so the button would otherwise stay out through the opponent's turn.
            _controller.InGameCanvas?.HideSuperBall();
        }
    }
}
