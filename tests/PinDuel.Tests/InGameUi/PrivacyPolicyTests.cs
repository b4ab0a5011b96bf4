using PinDuel.Engine.UI;
using PinDuel.Menus.Popups;

namespace PinDuel.Tests.InGameUi;

public class PrivacyPolicyTests
{
    [Theory]
    [InlineData("en.json", "PinDuel privacy policy")]
    [InlineData("br.json", "Política de privacidade do PinDuel")]
    [InlineData("kz.json", "Политика конфиденциальности PinDuel")]
    public void The_notices_link_shows_the_shipped_policy_in_the_players_language_in_a_scroll_view(string language, string heading)
    {
        using var rig = new MatchScreenRig(language: language);
        // No web address set: the shipped document (what data/menus.json ships).
        GDPRPopup.PrivacyPolicyUrl = GDPRPopup.DefaultPrivacyPolicyUrl;
        rig.Services.GDPRWasAccepted = false;
        rig.Canvas.CheckGDPR(() => { });
        var notice = Assert.IsType<GDPRPopup>(rig.Canvas.Popups!.Top);
        rig.Host.RunFor(0.3f);

        notice.OpenPrivacyPolicy();
        var policy = Assert.IsType<PrivacyPolicyPopup>(rig.Canvas.Popups.Top);
        rig.Host.RunFor(0.3f);
        Assert.StartsWith(heading, policy.Document!.Text);
        // Longer than its window, so it scrolls; the wheel or a drag moves it.
        var content = policy.Scroll!.Content!;
        Assert.True(content.SizeDelta.Y > policy.Scroll.Viewport.Rect.Height * 1.5f,
            $"document {content.SizeDelta.Y} high in a view of {policy.Scroll.Viewport.Rect.Height}");

        policy.Accept();
        rig.Host.RunFor(0.3f);
        Assert.Same(notice, rig.Canvas.Popups.Top);
    }

    [Fact]
    public void An_address_in_the_settings_opens_that_page_instead()
    {
        using var rig = new MatchScreenRig();
        rig.Services.GDPRWasAccepted = false;
        rig.Canvas.CheckGDPR(() => { });
        var notice = Assert.IsType<GDPRPopup>(rig.Canvas.Popups!.Top);
        rig.Host.RunFor(0.3f);
        try
        {
            GDPRPopup.PrivacyPolicyUrl = "https://example.org/privacy";
            notice.OpenPrivacyPolicy();
            Assert.Same(notice, rig.Canvas.Popups.Top);
        }
        finally
        {
            GDPRPopup.PrivacyPolicyUrl = GDPRPopup.DefaultPrivacyPolicyUrl;
        }
    }
}
