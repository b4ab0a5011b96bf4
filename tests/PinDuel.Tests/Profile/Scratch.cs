using PinDuel.Profile;
using PinDuel.Tests.Profile.Oracle;
namespace PinDuel.Tests.Profile;
public class Scratch
{
    [Fact]
    public void Dump()
    {
        var m = new MirrorPlayerData { name = "Guest", ownedBalls = [0], ownedBalls_v2 = [new MirrorOwnedBall { Id = 0, Level = 1, Amount = 1 }],
          trophies = [.. new int[15]], lastGames = [false, false, true, true], sortedShopBalls = [-1, -1, -1], shopBallsAmounts = [100, 50, 20],
          opponentQuality = 0.5f, superBalls = 4,
          chestSlotState1 = new MirrorSlot { Rarity = MirrorSlotRarity.Common }, chestSlotState2 = new MirrorSlot { Rarity = MirrorSlotRarity.Common },
          chestSlotState3 = new MirrorSlot { Rarity = MirrorSlotRarity.Common }, chestSlotState4 = new MirrorSlot { Rarity = MirrorSlotRarity.Common }, softCurrency = 500, hardCurrency = 30 };
        File.WriteAllBytes("/tmp/save_oracle.bin", Formatter.Serialize(m));
        File.WriteAllBytes("/tmp/save_ours.bin", SaveFileWriter.Write(PlayerData.CreateReset()));
        var back = Formatter.Deserialize(SaveFileWriter.Write(PlayerData.CreateReset()));
        Assert.Equal(500, back.softCurrency);
        var ours = SaveFileReader.Read(Formatter.Serialize(m));
        Assert.Equal(500, ours.softCurrency);
    }
}
