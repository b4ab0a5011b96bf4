using PinDuel.Engine;

namespace PinDuel.Engine.Tests.Core;

public class PlatformTests
{
    [Fact]
    public void RandomRangesHaveTheRightBoundsAndRepeatWithASeed()
    {
        Rng.Seed(42);
        var first = Enumerable.Range(0, 5).Select(_ => Rng.Range(0, 100)).ToArray();
        Rng.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => Rng.Range(0, 100)));
        var ints = Enumerable.Range(0, 5000).Select(_ => Rng.Range(0, 3)).ToHashSet();
        Assert.Equal([0, 1, 2], ints.Order());
        for (var i = 0; i < 5000; i++)
        {
            Assert.InRange(Rng.Range(-1f, 1f), -1f, 1f);
        }
        Assert.Equal(5, Rng.Range(5, 5));
        Assert.Equal(2f, Rng.Range(2f, 2f));
    }

    [Fact]
    public void DeviceIdIsMadeOnceAndKept()
    {
        var dir = Directory.CreateTempSubdirectory("pinduel-id").FullName;
        try
        {
            using (new HeadlessHost(new HostOptions { PersistentDataPath = dir }))
            {
                var id = Application.DeviceUniqueIdentifier;
                Assert.Equal(32, id.Length);
                using var again = new HeadlessHost(new HostOptions { PersistentDataPath = dir });
                Assert.Equal(id, Application.DeviceUniqueIdentifier);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheDataFolderAndTheDeviceIdAreTheOwnersAlone()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var parent = Directory.CreateTempSubdirectory("pinduel-mode").FullName;
        File.SetUnixFileMode(parent, (UnixFileMode)0b111_101_101);
        var dir = Path.Combine(parent, "profile");
        try
        {
            using (new HeadlessHost(new HostOptions { PersistentDataPath = dir }))
            {
                _ = Application.DeviceUniqueIdentifier;
            }
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, "device-id")));

            // A file an earlier version left readable by everyone is closed when next read.
            File.SetUnixFileMode(Path.Combine(dir, "device-id"), (UnixFileMode)0b110_100_100);
            using (new HeadlessHost(new HostOptions { PersistentDataPath = dir }))
            {
                _ = Application.DeviceUniqueIdentifier;
            }
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, "device-id")));
        }
        finally
        {
            Directory.Delete(parent, true);
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    [InlineData("https://example.org/privacy", true)]
    public void OnlyWebAddressesAreOpened(string url, bool opened)
    {
        using var host = new HeadlessHost();
        Assert.Equal(opened, Application.OpenUrl(url));
    }

    [Fact]
    public void LocalClockCanBeReplaced()
    {
        var fixedTime = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Local);
        LocalClock.Set(() => fixedTime);
        Assert.Equal(fixedTime, LocalClock.Now);
        LocalClock.Reset();
        Assert.NotEqual(fixedTime, LocalClock.Now);
    }
}
