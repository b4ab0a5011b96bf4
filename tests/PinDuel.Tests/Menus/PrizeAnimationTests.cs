using PinDuel.Engine;
using PinDuel.Menus;
using PinDuel.Profile;

namespace PinDuel.Tests.Menus;

public sealed class PrizeAnimationTests
{
    private static (long Coins, int Trophies) WinMatch(MenusRig rig)
    {
        var manager = rig.Manager;
        var ball = manager.Catalog.Balls[0];
        var level = new LevelData(1, true, new UserLevelData("me", manager.PlayerName, ball), new UserLevelData("bot", "Bot", ball), false);
        manager.SetLevelData(level);
        manager.EndLevel(true, level);
        var league = manager.Catalog.GetLeague(1)!;
        return (league.Prize, league.WinTrophies);
    }

    [Fact]
    public void A_won_prize_flies_in_coins_at_once_trophies_later_and_is_credited_when_the_icons_land()
    {
        using var rig = MenusRig.Open();
        var manager = rig.Manager;
        manager.Chests.AddChestSlot();
        Assert.Equal(2, manager.Chests.EmptySlot);
        var (prize, won) = WinMatch(rig);
        var coins = manager.Economy.SoftCurrency;
        var trophies = manager.Leagues.Trophies;
        var earnedAt = -1f;
        void Earned(long soft, int t, int league, int slot, Action onSlot) => earnedAt = GameTime.TimeSinceSceneLoad;
        manager.OnPrizeEarned += Earned;
        float coinsAt = -1f, trophiesAt = -1f, coinsFlying = -1f, trophiesFlying = -1f;
        MenusCanvas canvas;
        try
        {
            canvas = rig.Reload();
            Assert.True(earnedAt >= 0f, "no prize was handed to the menus");
            Assert.True(rig.Host.RunUntil(() =>
            {
                var t = GameTime.TimeSinceSceneLoad - earnedAt;
                if (coinsFlying < 0f && canvas.SoftAnimationPool!.Items.Any(i => i.IsFlying))
                    coinsFlying = t;
                if (trophiesFlying < 0f && canvas.LeftTrophiesPool!.Items.Any(i => i.IsFlying))
                    trophiesFlying = t;
                if (coinsAt < 0f && manager.Economy.SoftCurrency != coins)
                    coinsAt = t;
                if (trophiesAt < 0f && manager.Leagues.Trophies != trophies)
                    trophiesAt = t;
                return coinsAt >= 0f && trophiesAt >= 0f;
            }, 6f), "the prize never landed");
        }
        finally
        {
            manager.OnPrizeEarned -= Earned;
        }
        // The chest has flown into the first empty slot.
        Assert.Equal((ChestSlotEnum.Locked, ChestSlotEnum.Empty), (manager.Chests.ChestSlotState2.EnumState, manager.Chests.ChestSlotState3.EnumState));
        Assert.InRange(coinsFlying, 0f, 0.1f);
        Assert.InRange(trophiesFlying, 0.7f, 0.85f);
        // The callback comes after the three phase lengths (3 s), not before.
        Assert.InRange(coinsAt, 2.95f, 3.1f);
        Assert.InRange(trophiesAt, 3.7f, 3.85f);
        Assert.Equal(coins + prize, manager.Economy.SoftCurrency);
        Assert.Equal(trophies + won, manager.Leagues.Trophies);

        // The counters count up to the new amounts, and a later visit pays nothing more.
        rig.Host.RunFor(2f);
        Assert.Equal(Utils.FormatCurrency(coins + prize), canvas.TopBar!.SoftCurrencyLabel!.Text);
        Assert.Equal(Utils.FormatCurrency(trophies + won), canvas.HomePanel!.PlayerTrophies!.Text);
        rig.Reload();
        rig.Host.RunFor(4f);
        Assert.Equal((coins + prize, trophies + won), (manager.Economy.SoftCurrency, manager.Leagues.Trophies));
    }

    [Fact]
    public void A_prize_still_flying_when_the_menus_close_is_credited_once()
    {
        using var rig = MenusRig.Open();
        var manager = rig.Manager;
        var (prize, won) = WinMatch(rig);
        var coins = manager.Economy.SoftCurrency;
        var trophies = manager.Leagues.Trophies;
        var canvas = rig.Reload();
        rig.Host.RunFor(1f);
        Assert.Equal(1, canvas.PendingPrizes);
        Assert.Equal(coins, manager.Economy.SoftCurrency);

        rig.Reload();
        Assert.Equal((coins + prize, trophies + won), (manager.Economy.SoftCurrency, manager.Leagues.Trophies));
        rig.Host.RunFor(5f);
        Assert.Equal((coins + prize, trophies + won), (manager.Economy.SoftCurrency, manager.Leagues.Trophies));
    }
}
