using PinDuel.Device;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Profile;

namespace PinDuel.Match;

/// <summary>The league's look on the lane: tinted kickbacks and masking panel, its badge, and extras for strong devices.</summary>
public sealed class LaneDressing
{
    /// <summary>Devices rated above this get the standard modules and the tunnel light.</summary>
    public const float RichDeviceScore = 3f;

    /// <summary>The tutorial's lane keeps the extras for devices rated above this.</summary>
    public const float TutorialRichDeviceScore = 5f;

    public Renderer? ColorRenderer { get; set; }

    public Renderer? HdrRenderer { get; set; }

    public Renderer? IconRenderer { get; set; }

    public GameObject? TunneLight { get; set; }

    public GameObject? ModulesFather { get; set; }

    public Material? StandardMaterial { get; set; }

    /// <summary>The picture of a league badge by its icon name.</summary>
    public Func<string, Texture2D?>? IconTexture { get; set; }

    /// <summary>Dresses the lane for a league of the catalog; a league the catalog lacks leaves it as it is.</summary>
    public void Dress(GameCatalog? catalog, int league, float deviceThreshold)
    {
        if (catalog?.GetLeague(league) is { } data)
        {
            Dress(data, deviceThreshold);
        }
    }

    /// <summary>Tints the lane by the league; devices rated above <paramref name="deviceThreshold"/> also get the extras.</summary>
    public void Dress(LeagueData league, float deviceThreshold)
    {
        if (ColorRenderer?.Material is { } color)
        {
            color.SetVector("_EmissionColor", league.LeagueColor);
        }
        if (HdrRenderer is not null)
        {
            if (DeviceRating.AverageScore > deviceThreshold)
            {
                UseStandardModules();
                TunneLight?.SetActive(true);
            }
            HdrRenderer.Material?.SetVector("_EmissionColor", league.LeagueHdrColor);
        }
        if (IconRenderer?.Material is { } icon)
        {
            icon.SetTexture("_MainTex", IconTexture?.Invoke(league.Icon));
        }
    }

    private void UseStandardModules()
    {
        if (ModulesFather is null || StandardMaterial is null)
        {
            return;
        }
        foreach (var child in ModulesFather.Transform.Children)
        {
            if (child.GameObject.GetComponent<Renderer>() is { } renderer)
            {
                renderer.Materials.Clear();
                renderer.Materials.Add(StandardMaterial);
            }
        }
    }
}
