using PinDuel.App;
using PinDuel.Lane;

namespace PinDuel.Match;

/// <summary>
/// Who the match controller listens to, from its creation to its end: the throwing gesture, the match screen's
/// buttons and timer, the lane's first hit and the game manager's connection-loss notices; and the lane's pieces
/// that read the match from it.
/// </summary>
public sealed class MatchWiring
{
    private readonly LevelController _controller;
    private readonly MatchScreenLink _screenLink;
    private bool _attached;

    public MatchWiring(LevelController controller, MatchScreenLink screenLink)
    {
        _controller = controller;
        _screenLink = screenLink;
    }

    /// <summary>Starts listening; the lane's gesture and camera read the match from this controller unless the scene gave them another.</summary>
    public void Attach()
    {
        _attached = true;
        if (_controller.ShootingController is { } shooting)
        {
            shooting.LevelController ??= _controller;
        }
        if (_controller.CameraController is { } camera)
        {
            camera.LevelController ??= _controller;
        }
        Bind(_controller.ShootingController);
        Bind(_controller.InGameCanvas);
        if (GameManager.Instance is { } manager)
        {
            manager.OnPlayerConnectionLost += _controller.PlayerConnectionLost;
            manager.OnOpponentConnectionLost += _controller.OpponentConnectionLost;
        }
        _controller.Lane.OnHit += _controller.BallHit;
    }

    public void Detach()
    {
        if (!_attached)
        {
            return;
        }
        _attached = false;
        Unbind(_controller.ShootingController);
        Unbind(_controller.InGameCanvas);
        if (GameManager.Instance is { } manager)
        {
            manager.OnPlayerConnectionLost -= _controller.PlayerConnectionLost;
            manager.OnOpponentConnectionLost -= _controller.OpponentConnectionLost;
        }
        _controller.Lane.OnHit -= _controller.BallHit;
    }

    /// <summary>The scene may hand over another screen once the controller is awake: the old one is let go.</summary>
    public void SwapScreen(IMatchScreen? old, IMatchScreen? next)
    {
        if (_attached)
        {
            Unbind(old);
            Bind(next);
        }
    }

    private void Bind(IMatchScreen? screen)
    {
        if (screen is not null)
        {
            screen.OnQuitPressed += _controller.Quit;
            screen.OnBackHomePressed += _controller.BackHome;
            screen.OnTimeEnd += _controller.EndTime;
            screen.OnSuperBall += _controller.SuperBall;
        }
    }

    private void Unbind(IMatchScreen? screen)
    {
        if (screen is not null)
        {
            screen.OnQuitPressed -= _controller.Quit;
            screen.OnBackHomePressed -= _controller.BackHome;
            screen.OnTimeEnd -= _controller.EndTime;
            screen.OnSuperBall -= _controller.SuperBall;
        }
    }

    private void Bind(ShootingController? shooting)
    {
        if (shooting is not null)
        {
            shooting.OnShot += _controller.OnControllerShot;
            shooting.OnCurrentSmoothPullUpdate += _screenLink.CurrentSmoothPullUpdate;
            shooting.OnPulling += _screenLink.ShowStats;
            shooting.OnPullingEnd += _screenLink.HideStats;
        }
    }

    private void Unbind(ShootingController? shooting)
    {
        if (shooting is not null)
        {
            shooting.OnShot -= _controller.OnControllerShot;
            shooting.OnCurrentSmoothPullUpdate -= _screenLink.CurrentSmoothPullUpdate;
            shooting.OnPulling -= _screenLink.ShowStats;
            shooting.OnPullingEnd -= _screenLink.HideStats;
        }
    }
}
