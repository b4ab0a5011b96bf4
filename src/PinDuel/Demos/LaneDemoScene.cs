using PinDuel.Engine;
using PinDuel.Profile;
using PinDuel.Lane;

namespace PinDuel.Demos;

/// <summary>A lane on its own with the sandbox controller: throw with the mouse, R re-racks.</summary>
public static class LaneDemoScene
{
    public const string Name = "LaneDemo";

    /// <summary>The skin the demo ball wears.</summary>
    public const int DemoBallId = 7;

    public static void Build()
    {
        EnsureCatalog();
        var rig = LaneSceneBuilder.Build(new LaneSceneOptions { BallId = DemoBallId });
        LaneSandbox.Create(rig);
        rig.Ball.Show(true);
    }

    /// <summary>Reads the catalog from the data folder when no game manager has (the skins come from it).</summary>
    public static void EnsureCatalog()
    {
        if (GameCatalog.Current is null)
        {
            try
            {
                GameCatalog.Current = CatalogLoader.Load(Path.Combine(Application.DataPath, "catalog"));
            }
            catch (CatalogException e)
            {
                // The lane plays without skins; say why they are missing.
                Log.Warning($"Lane demo without the catalog: {e.Message}");
            }
        }
    }
}
