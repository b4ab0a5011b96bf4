using System.Globalization;

namespace PinDuel.Lane.Benchmarks;

/// <summary>Changes one number or switch of the lane tuning or layout from the command line ("Name=Value").</summary>
internal static class TuningOverride
{
    /// <summary>Applies the assignment to whichever of the two records has the named value.</summary>
    public static (LaneTuning Tuning, LaneLayout Layout) Apply(LaneTuning tuning, LaneLayout layout, string assignment)
    {
        int equals = assignment.IndexOf('=');
        if (equals <= 0) throw new ArgumentException($"Expected Name=Value, got '{assignment}'.");
        string name = assignment[..equals];
        string text = assignment[(equals + 1)..];
        if (typeof(LaneTuning).GetProperty(name) != null) return (Set(tuning with { }, name, text), layout);
        if (typeof(LaneLayout).GetProperty(name) != null) return (tuning, Set(layout with { }, name, text));
        throw new ArgumentException($"No tuning or layout value named '{name}'.");
    }

    private static T Set<T>(T copy, string name, string text)
    {
        var property = typeof(T).GetProperty(name)!;
        if (!property.CanWrite) throw new ArgumentException($"'{name}' cannot be set.");
        object value;
        if (property.PropertyType == typeof(bool)) value = bool.Parse(text);
        else if (property.PropertyType == typeof(int)) value = int.Parse(text, CultureInfo.InvariantCulture);
        else if (property.PropertyType == typeof(float)) value = ParseFloat(text);
        else throw new ArgumentException($"'{name}' cannot be set from the command line.");
        property.SetValue(copy, value);
        return copy;
    }

    // "1/120" is accepted for steps.
    private static float ParseFloat(string text)
    {
        int slash = text.IndexOf('/');
        return slash > 0
            ? float.Parse(text[..slash], CultureInfo.InvariantCulture) / float.Parse(text[(slash + 1)..], CultureInfo.InvariantCulture)
            : float.Parse(text, CultureInfo.InvariantCulture);
    }
}
