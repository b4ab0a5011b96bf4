using PinDuel.Engine;
using PinDuel.Menus;

namespace PinDuel.Device;

/// <summary>The device utilities every scene carries: quality by device rating, the frame-rate counter, screenshots.</summary>
public static class DeviceObjects
{
    public static GameObject Add()
    {
        var device = new GameObject("Device");
        device.AddComponent<PerformanceController>();
        device.AddComponent<ShowFPS>().Shown = MenusSettings.Current.ShowFps;
        device.AddComponent<ScreenShot>();
        device.AddComponent<NotchAdjust>();
        device.AddComponent<Cheats>();
        return device;
    }
}
