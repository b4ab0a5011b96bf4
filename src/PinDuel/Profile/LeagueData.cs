using System.Numerics;

namespace PinDuel.Profile;

/// <summary>One league: entry fee, prize, trophies and the colours of its matches.</summary>
public sealed class LeagueData
{
    public int League { get; init; }
    public long Entry { get; init; }
    public string EntryText { get; init; } = "";
    public long Prize { get; init; }
    public string PrizeText { get; init; } = "";
    public int WinTrophies { get; init; }
    public int LossTrophies { get; init; }
    public int TotalTrophies { get; init; }
    public int MinTrophies { get; init; }

    /// <summary>Name of the league badge; stands in for the picture, which is generated from it.</summary>
    public string Icon { get; init; } = "";

    /// <summary>Lane colour, RGBA in 0..1.</summary>
    public Vector4 LeagueColor { get; init; } = Vector4.One;

    /// <summary>Glow colour, RGBA, may exceed 1; white unless the row says otherwise.</summary>
    public Vector4 LeagueHdrColor { get; init; } = Vector4.One;

    public float ColorIntensity { get; init; } = 1f;

    public override string ToString() => $"League {League}";
}
