using PinDuel.Device;
using PinDuel.Engine;

namespace PinDuel.Tests.Lane;

public class DeviceUtilitiesTests
{
    [Theory]
    // score → anti-aliasing samples, reflection kept, volumetric particles kept
    [InlineData(1.59f, 0, false, false)]
    [InlineData(1.6f, 2, false, false)]
    [InlineData(1.7f, 2, true, false)]
    [InlineData(1.8f, 2, true, false)]
    [InlineData(1.9f, 2, true, true)]
    [InlineData(2.0f, 4, true, true)]
    public void WeakDevicesLoseEffects(float score, int samples, bool reflection, bool particles)
    {
        DeviceRating.Override = score;
        try
        {
            using var host = new HeadlessHost();
            var reflector = GameObject.Create<Cheats>("reflection");
            var volume = new GameObject("volume");
            var pc = GameObject.Create<PerformanceController>("perf");
            pc.Reflection = reflector;
            pc.VolumeParticles = volume;
            host.RunFrame();
            Assert.Equal(samples, PerformanceController.AntiAliasing);
            Assert.Equal(reflection, reflector.Enabled);
            Assert.Equal(particles, volume.ActiveSelf);
        }
        finally
        {
            DeviceRating.Override = null;
        }
    }

    [Theory]
    [InlineData("Menus")]
    [InlineData("InGame_B")]
    public void BothScenesCarryTheDeviceUtilitiesAndKeyFSwitchesTheFrameRate(string scene)
    {
        DeviceRating.Override = 1.5f;
        var dir = Directory.CreateTempSubdirectory("pinduel-device-").FullName;
        try
        {
            using var host = new HeadlessHost(new HostOptions { PersistentDataPath = dir });
            Scenes.SceneCatalog.RegisterAll();
            host.LoadScene(scene);
            host.RunFrames(2);
            var device = GameObject.Find("Device")!;
            Assert.NotNull(device.GetComponent<PerformanceController>());
            Assert.NotNull(device.GetComponent<ScreenShot>());
            Assert.NotNull(device.GetComponent<NotchAdjust>());
            Assert.Equal(0, PerformanceController.AntiAliasing);
            var fps = device.GetComponent<ShowFPS>()!;
            Assert.False(fps.Shown);
            Input.TapKey(Key.F);
            host.RunFrame();
            Assert.True(fps.Shown);
        }
        finally
        {
            DeviceRating.Override = null;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ProbeGivesAPositiveScore() => Assert.InRange(DeviceRating.Probe(), 0.1f, 20f);

    [Fact]
    public void FrameRateIsKnownFromTheHundredthFrame()
    {
        using var host = new HeadlessHost();
        var fps = GameObject.Create<ShowFPS>("fps");
        for (var i = 0; i < 99; i++)
        {
            fps.AddFrame(0.02f);
        }
        Assert.Equal(0f, fps.Fps);
        fps.AddFrame(0.02f);
        Assert.Equal(50f, fps.Fps, 2);
        for (var i = 0; i < 100; i++)
        {
            fps.AddFrame(0.01f);
        }
        Assert.Equal(100f, fps.Fps, 2);
    }

    [Fact]
    public void ScreenshotNameIsSafeAndLandsAboveTheDataFolder()
    {
        var dataPath = Application.DataPath;
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataPath = "/tmp/pinduel-shot/data" });
            var path = ScreenShot.FilePath(new DateTime(2026, 3, 4, 5, 6, 7, 89));
            Assert.Equal("/tmp/pinduel-shot/screenshot_2026-03-04_05-06-07-089.png", path);
            Assert.DoesNotContain(':', Path.GetFileName(path));
            Assert.Equal(-1, Path.GetFileName(path).IndexOfAny(Path.GetInvalidFileNameChars()));
        }
        finally
        {
            // The engine keeps a data folder set by a host for the next one.
            Application.DataPath = dataPath;
        }
    }

    [Fact]
    public void KeySWritesAPng()
    {
        var dataPath = Application.DataPath;
        var dir = Path.Combine(Path.GetTempPath(), "pinduel-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataPath = Path.Combine(dir, "data") });
            ScreenShot.ReadScreen = () => (2, 1, new byte[] { 255, 0, 0, 0, 0, 255 });
            GameObject.Create<ScreenShot>("shot");
            host.RunFrame();
            Input.TapKey(Key.S);
            host.RunFrame();
            var file = Assert.Single(Directory.GetFiles(dir, "screenshot_*.png"));
            var bytes = File.ReadAllBytes(file);
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, bytes[..4]);
        }
        finally
        {
            ScreenShot.ReadScreen = null;
            Application.DataPath = dataPath;
            Directory.Delete(dir, true);
        }
    }
}
