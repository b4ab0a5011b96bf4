namespace PinDuel.Tests.InGameUi;

public class OnlineNoticeTests
{
    [Theory]
    [InlineData(true, "No game server could be reached: you are playing the bot.")]
    [InlineData(false, null)]
    public void A_bot_match_after_an_unanswered_search_says_so_on_screen_and_the_note_fades(bool unavailable, string? shown)
    {
        using var rig = new MatchScreenRig(initUi: false);
        rig.Services.OnlineUnavailable = unavailable;
        rig.Canvas.InitUI(rig.LevelData);
        rig.Host.RunFor(1f);
        Assert.Equal(shown, rig.Canvas.OnlineNotice!.Shown);
        rig.Host.RunFor(PinDuel.InGameUi.InGameCanvas.OnlineNoticeSeconds);
        Assert.Null(rig.Canvas.OnlineNotice.Shown);
    }
}
