using Xunit;

namespace PinDuel.Processes;

/// <summary>A test that needs a display: skipped with a note when DISPLAY is not set.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No DISPLAY: window tests need a display (scripts/test.sh starts Xvfb).";
        }
    }
}
