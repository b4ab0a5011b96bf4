namespace PinDuel.Match;

/// <summary>Fills a scoresheet from pins knocked ball by ball, for showing or checking sheets without a lane.</summary>
public static class ScoresheetPlay
{
    /// <summary>Throws balls knocking the given numbers of pins, moving on to the next frame when one finishes.</summary>
    public static void Throw(Scoresheet sheet, params int[] knocked)
    {
        var standing = 10;
        foreach (var k in knocked)
        {
            standing -= k;
            sheet.RegisterShot(standing);
            if (sheet.HasFrameFinished)
            {
                sheet.NextFrame();
                standing = 10;
            }
            else if (standing == 0)
            {
                standing = 10;
            }
        }
    }
}
