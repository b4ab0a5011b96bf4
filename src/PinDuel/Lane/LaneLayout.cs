using System.Numerics;

namespace PinDuel.Lane;

/// <summary>
/// Where everything on the lane is, in metres: +z runs from the ball spawn (z = 0, at the foul line) towards
/// the pins, +x is to the bowler's right, the lane surface is y = 0. Real lane proportions, with the channels
/// and kickbacks sized for the game's oversized balls.
/// </summary>
public sealed record LaneLayout
{
    /// <summary>Distance from the ball spawn to the head pin.</summary>
    public float HeadPinDistance { get; init; } = 18.29f;

    /// <summary>Half the width of the playing surface (a real lane is 1.054 m wide).</summary>
    public float LaneHalfWidth { get; init; } = 0.527f;

    /// <summary>How far the flat approach reaches behind the spawn.</summary>
    public float ApproachLength { get; init; } = 3f;

    public float ApproachHalfWidth { get; init; } = 1.1f;

    /// <summary>Width of each channel (gutter) beside the lane.</summary>
    public float ChannelWidth { get; init; } = 0.26f;

    /// <summary>Depth of the channel floor below the lane surface.</summary>
    public float ChannelDepth { get; init; } = 0.1f;

    /// <summary>Spacing of neighbouring pins in a row (12 inches).</summary>
    public float PinSpacing { get; init; } = 0.3048f;

    /// <summary>Spacing of the rows (the triangle's height per row: 12 inches × cos 30°).</summary>
    public float RowSpacing { get; init; } = 0.264f;

    /// <summary>The pin deck starts this far before the head pin...</summary>
    public float DeckLead { get; init; } = 0.2f;

    /// <summary>...and ends this far behind the back row.</summary>
    public float DeckTail { get; init; } = 0.3f;

    /// <summary>Drop from the deck down to the pit floor.</summary>
    public float PitDepth { get; init; } = 0.35f;

    public float PitLength { get; init; } = 1.5f;

    /// <summary>Distance from the end of the deck to the hanging back curtain.</summary>
    public float CurtainDistance { get; init; } = 1.1f;

    /// <summary>Height of the side walls (kickbacks) around the pin deck.</summary>
    public float KickbackHeight { get; init; } = 0.7f;

    /// <summary>Side walls start this far before the head pin.</summary>
    public float KickbackLead { get; init; } = 1.5f;

    public float HeadPinZ => HeadPinDistance;

    public float BackRowZ => HeadPinZ + 3 * RowSpacing;

    public float DeckStartZ => HeadPinZ - DeckLead;

    public float DeckEndZ => BackRowZ + DeckTail;

    public float ChannelOuterX => LaneHalfWidth + ChannelWidth;

    public float PitEndZ => DeckEndZ + PitLength;

    /// <summary>
    /// The ten pin spots in the usual numbering: 1 is the head pin nearest the bowler, then row by row, each row
    /// numbered from the bowler's left (−x) to right.
    /// </summary>
    public IReadOnlyList<Vector3> PinSpots
    {
        get
        {
            var spots = new List<Vector3>(10);
            for (int row = 0; row < 4; row++)
            {
                for (int j = 0; j <= row; j++)
                {
                    spots.Add(new Vector3((j - row * 0.5f) * PinSpacing, 0, HeadPinZ + row * RowSpacing));
                }
            }
            return spots;
        }
    }

    /// <summary>Height of the surface under (x, z): lane, approach and deck at 0, channels and pit below.</summary>
    public float FloorHeight(float x, float z)
    {
        float ax = MathF.Abs(x);
        if (z > DeckEndZ) return -PitDepth;
        if (z < 0) return 0;
        if (ax <= LaneHalfWidth) return 0;
        return -ChannelDepth;
    }
}
