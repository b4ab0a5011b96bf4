using PinDuel.InGameUi;
using PinDuel.Menus.Popups;

namespace PinDuel.Tests.InGameUi;

public class PopupsTests
{
    private static string[] Order(PopupsController c) => [.. c.Transform.Children.Where(t => !t.GameObject.IsDestroyed).Select(t => t.GameObject.Name)];

    [Fact]
    public void The_first_popup_grows_in_and_ignores_buttons_until_it_has_appeared()
    {
        using var rig = new MatchScreenRig();
        var popups = rig.Canvas.Popups!;
        var accepted = 0;
        var popup = popups.Create<BasicPopup>()!.SetType(BasicPopupType.Accept);
        popup.SetTitle("T").SetAccept(() => accepted++).Show();

        rig.Host.RunFor(0.1f);
        popup.Accept();
        Assert.False(popup.Enabled);
        Assert.Equal(0, accepted);
        Assert.True(popups.Background!.GameObject.ActiveSelf);

        rig.Host.RunFor(0.2f);
        Assert.True(popup.Enabled);
        Assert.Equal(1f, popups.Background.Alpha, 3);
        Assert.True(popup.AcceptGroup!.ActiveSelf);
        Assert.False(popup.AcceptDeclineGroup!.ActiveSelf);

        popup.Accept();
        Assert.Equal(0, accepted); // runs once the closing animation is over
        rig.Host.RunFor(0.3f);
        Assert.Equal(1, accepted);
        Assert.True(popup.IsDestroyed);
        Assert.False(popups.Background.GameObject.ActiveSelf);
        Assert.Equal(0, popups.Count);
    }

    [Fact]
    public void A_popup_over_another_shows_at_once_and_the_background_moves_between_them()
    {
        using var rig = new MatchScreenRig();
        var popups = rig.Canvas.Popups!;
        var lower = popups.Create<SuperBallPopup>()!;
        lower.Show();
        rig.Host.RunFor(0.3f);
        var upper = popups.Create<BasicPopup>()!;
        upper.Show();
        Assert.True(upper.Enabled);
        Assert.Equal(1f, upper.Transform.LocalScale.X);
        Assert.Equal(["SuperBallPopup", "Background", "BasicPopup"], Order(popups));

        popups.Close(lower, null); // not the top: ignored
        Assert.Equal(2, popups.Count);
        var closed = 0;
        popups.Close(upper, () => closed++);
        popups.Close(upper, () => closed++);
        Assert.Equal(1, closed);
        rig.Host.RunFrame();
        Assert.Equal(["Background", "SuperBallPopup"], Order(popups));
        Assert.Same(lower, popups.Top);
        Assert.True(popups.Background!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_background_declines_the_top_popup()
    {
        using var rig = new MatchScreenRig();
        var declined = 0;
        var quit = 0;
        rig.Canvas.OnQuitPressed += () => quit++;
        rig.Canvas.CheckQuit();
        var popup = (BasicPopup)rig.Canvas.Popups!.Top!;
        Assert.True(popup.AcceptDeclineGroup!.ActiveSelf);
        Assert.Equal("CONFIRM", popup.TitleLabel!.Text);
        popup.SetDecline(() => declined++);
        rig.Host.RunFor(0.3f);
        rig.Canvas.Popups.BackgroundClick();
        rig.Host.RunFor(0.3f);
        Assert.Equal((1, 0), (declined, quit));
        Assert.Equal(0, rig.Canvas.Popups.Count);

        rig.Canvas.CheckQuit();
        rig.Host.RunFor(0.3f);
        ((BasicPopup)rig.Canvas.Popups.Top!).Accept();
        rig.Host.RunFor(0.3f);
        Assert.Equal(1, quit);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(10, true)]
    public void The_super_ball_offer_buys_only_with_enough_gems(int gems, bool buys)
    {
        using var rig = new MatchScreenRig();
        rig.Services.HardCurrency = gems;
        rig.Services.SuperBallCost = 10;
        rig.Canvas.ShowSuperBallPopup();
        var offer = (SuperBallPopup)rig.Canvas.Popups!.Top!;
        Assert.Equal("10", offer.CostLabel!.Text);
        rig.Host.RunFor(0.3f);
        offer.Option(1);
        rig.Host.RunFor(0.3f);
        if (buys)
        {
            Assert.Equal([10], rig.Services.Purchases);
            Assert.Equal(0, rig.Canvas.Popups.Count);
        }
        else
        {
            Assert.Empty(rig.Services.Purchases);
            var message = Assert.IsType<BasicPopup>(rig.Canvas.Popups.Top);
            Assert.Equal(rig.Texts!.Get("no_gems"), message.ContentLabel!.Text);
            Assert.True(message.AcceptGroup!.ActiveSelf);
            Assert.Equal(2, rig.Canvas.Popups.Count); // the offer stays open beneath
        }
    }

    [Fact]
    public void The_data_notice_is_shown_only_until_accepted_and_both_answers_go_on()
    {
        using var rig = new MatchScreenRig();
        var goOn = 0;
        rig.Canvas.CheckGDPR(() => goOn++);
        Assert.Equal((1, 0), (goOn, rig.Canvas.Popups!.Count));

        rig.Services.GDPRWasAccepted = false;
        rig.Services.GDPRMessageType = 1;
        rig.Canvas.CheckGDPR(() => goOn++);
        var notice = Assert.IsType<GDPRPopup>(rig.Canvas.Popups.Top);
        Assert.Equal(rig.Texts!.Get("info").ToUpperInvariant(), notice.TitleLabel!.Text);
        Assert.Equal(rig.Texts.Get("gdpr_message_1"), notice.ContentLabel!.Text);
        rig.Host.RunFor(0.3f);
        rig.Canvas.Popups.BackgroundClick();
        rig.Host.RunFor(0.3f);
        Assert.Equal(2, goOn);
    }

    [Fact]
    public void A_tap_message_continues_on_a_tap_anywhere_on_it()
    {
        using var rig = new MatchScreenRig();
        var taps = 0;
        rig.Canvas.ShowTapMessage(() => taps++, "Hello");
        var popup = (BasicPopup)rig.Canvas.Popups!.Top!;
        Assert.True(popup.TapGroup!.ActiveSelf);
        Assert.False(popup.TitleLabel!.Transform.Parent!.GameObject.ActiveSelf); // no title given: its box stays hidden
        Assert.Equal("Hello", popup.ContentLabel!.Text);
        rig.Host.RunFor(0.3f);
        popup.TapGroup.GetComponentInChildren<PinDuel.Engine.UI.Button>()!.Click();
        rig.Host.RunFor(0.3f);
        Assert.Equal(1, taps);
    }

    [Fact]
    public void A_popup_opened_while_the_last_one_closes_keeps_the_background()
    {
        using var rig = new MatchScreenRig();
        var popups = rig.Canvas.Popups!;
        var first = popups.Create<BasicPopup>()!;
        first.Show();
        rig.Host.RunFor(0.3f);
        first.Accept();
        rig.Host.RunFor(0.1f);
        var second = popups.Create<BasicPopup>()!;
        second.Show();
        rig.Host.RunFor(0.5f);
        Assert.True(first.IsDestroyed);
        Assert.True(second.Enabled);
        Assert.True(popups.Background!.GameObject.ActiveSelf);
        Assert.Equal(1f, popups.Background.Alpha, 3);
    }
}
