using PinDuel.Engine;

namespace PinDuel.Device;

/// <summary>Lowers the graphics on weak devices, once at start, from the device rating.</summary>
public sealed class PerformanceController : Component
{
    /// <summary>Multisampling for the device; the window host is opened with it (its only multisampling is 4 samples, or none).</summary>
    public static int AntiAliasing { get; private set; } = 4;

    /// <summary>The lane's planar reflection.</summary>
    public Component? Reflection { get; set; }

    /// <summary>The volumetric particles.</summary>
    public GameObject? VolumeParticles { get; set; }

    public static int AntiAliasingFor(float score) => score < 1.6f ? 0 : score < 2.0f ? 2 : 4;

    public static bool KeepsVolumeParticles(float score) => !(score < 1.9f);

    public static bool KeepsReflection(float score) => !(score < 1.7f);

    protected override void Start()
    {
        var s = DeviceRating.AverageScore;
        AntiAliasing = AntiAliasingFor(s);
        if (!KeepsVolumeParticles(s))
        {
            VolumeParticles?.SetActive(false);
        }
        if (!KeepsReflection(s) && Reflection is not null)
        {
            Reflection.Enabled = false;
        }
    }
}
