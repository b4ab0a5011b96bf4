using PinDuel.Profile;

namespace PinDuel.Tests.Profile;

public class SaveFuzzTests
{
    [Fact]
    public void Mutated_saves_either_load_or_give_the_corrupt_save_error()
    {
        var seeds = new[]
        {
            SaveFileWriter.Write(Records.Full()),
            SaveFileWriter.Write(Records.WithOwnedBalls(40)),
            Oracle.Formatter.Serialize(Oracle.Mirror.From(Records.Full())),
        };
        var random = new Random(20250102);
        int loaded = 0, corrupt = 0;

        for (var i = 0; i < 4000; i++)
        {
            var bytes = Mutate(seeds[i % seeds.Length], random);
            PlayerData record;
            try
            {
                record = SaveFileReader.Read(bytes);
            }
            catch (CorruptSaveException)
            {
                corrupt++;
                continue;
            }

            // Whatever decodes must survive the accessors and the support printout.
            loaded++;
            var info = new PlayerInfo(record) { LocalNow = () => Records.LocalMoment, LogEvent = (_, _) => { } };
            _ = info.OwnedBalls;
            _ = info.Trophies;
            _ = info.ChestSlotState4;
            info.RegisterGame(won: true, prize: 10);
            Assert.NotEmpty(PlayerDataJson.Format(record));
            Assert.InRange(record.opponentQuality, 0f, 1f);

            // What the reader takes, the writer writes back within the reader's bounds.
            var written = SaveFileWriter.Write(record);
            Assert.True(written.Length <= SaveFileReader.MaxFileBytes);
            _ = SaveFileReader.Read(written);
        }

        // Both outcomes must occur, or the mutations are not testing anything.
        Assert.True(loaded > 100, $"{loaded} mutated saves loaded");
        Assert.True(corrupt > 100, $"{corrupt} mutated saves were corrupt");
    }

    private static byte[] Mutate(byte[] seed, Random random)
    {
        var bytes = new List<byte>(seed);
        var edits = 1 + random.Next(4);
        for (var e = 0; e < edits && bytes.Count > 0; e++)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16)));
                    break;
                case 3:
                    bytes.Insert(at, (byte)random.Next(256));
                    break;
                case 4:
                    // Boundary values into what may be a length, a count or an id.
                    var value = random.Next(4) switch { 0 => int.MaxValue, 1 => -1, 2 => 0, _ => random.Next(1, 400) };
                    var raw = BitConverter.GetBytes(value);
                    for (var k = 0; k < 4 && at + k < bytes.Count; k++)
                    {
                        bytes[at + k] = raw[k];
                    }

                    break;
                default:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
            }
        }

        return [.. bytes];
    }
}
