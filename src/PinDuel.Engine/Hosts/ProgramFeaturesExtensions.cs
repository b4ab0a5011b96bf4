namespace PinDuel.Engine;

internal static class ProgramFeaturesExtensions
{
    private const int PointShift = 8;

    /// <summary>The build for exactly <paramref name="count"/> point lights (0 to 6).</summary>
    public static ProgramFeatures WithPointLights(this ProgramFeatures features, int count) =>
        (features & ~ProgramFeatures.PointCount) | (ProgramFeatures)((Math.Clamp(count, 0, 6) + 1) << PointShift);

    /// <summary>The fixed number of point lights of the build, or null when the shader's input says.</summary>
    public static int? PointLights(this ProgramFeatures features)
    {
        var n = ((int)(features & ProgramFeatures.PointCount) >> PointShift) - 1;
        return n >= 0 ? n : null;
    }
}
