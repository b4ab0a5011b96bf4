namespace PinDuel.Tests.Window;

/// <summary>A test that drives the mouse through the X server: skipped with a note without a display or the X test library.</summary>
public sealed class XPointerFactAttribute : FactAttribute
{
    public XPointerFactAttribute()
    {
        if (XPointer.Unavailable() is { } reason)
        {
            Skip = reason;
        }
    }
}
