using PinDuel.Match;

namespace PinDuel.InGameUi;

/// <summary>
/// The two sheets a screen follows: shown in their views, with a callback per side when that side finishes a frame.
/// Binding again, or unbinding, lets go of the sheets bound before.
/// </summary>
public sealed class ScoresheetPair(Action onPlayerFrame, Action onOpponentFrame)
{
    public Scoresheet? Player { get; private set; }
    public Scoresheet? Opponent { get; private set; }

    public void Bind(Scoresheet player, Scoresheet opponent, ScoresheetUI? playerView, ScoresheetUI? opponentView)
    {
        Unbind();
        Player = player;
        Opponent = opponent;
        if (playerView is not null)
            playerView.Scoresheet = player;
        if (opponentView is not null)
            opponentView.Scoresheet = opponent;
        player.OnFrameFinished += onPlayerFrame;
        opponent.OnFrameFinished += onOpponentFrame;
    }

    public void Unbind()
    {
        if (Player is not null)
            Player.OnFrameFinished -= onPlayerFrame;
        if (Opponent is not null)
            Opponent.OnFrameFinished -= onOpponentFrame;
    }
}
