using System.Numerics;
using PinDuel.Engine;
using PinDuel.Lane;

namespace PinDuel.Tests.Lane;

public class PinsTests
{
    private const float T = 0.3048f;
    private const float L = 0.2639f;

    [Fact]
    public void RackIsNumberedFromTheHeadPinAndFromTheLeft()
    {
        using var host = new HeadlessHost();
        var pins = MakeRack(new Vector3(0f, 0f, 18f));
        var byId = pins.Rack.ToDictionary(p => p.Id, p => p.Transform.Position);
        Assert.Equal(Enumerable.Range(1, 10), pins.Rack.Select(p => p.Id));
        Assert.Equal(new Vector3(0f, 0f, 18f), byId[1]);
        AssertClose(new Vector3(-T / 2f, 0f, 18f + L), byId[2]);
        AssertClose(new Vector3(T / 2f, 0f, 18f + L), byId[3]);
        AssertClose(new Vector3(-T, 0f, 18f + 2f * L), byId[4]);
        AssertClose(new Vector3(0f, 0f, 18f + 2f * L), byId[5]);
        AssertClose(new Vector3(-1.5f * T, 0f, 18f + 3f * L), byId[7]);
        AssertClose(new Vector3(1.5f * T, 0f, 18f + 3f * L), byId[10]);
        Assert.Equal(Enumerable.Range(1, 10), pins.Stands);
    }

    [Theory]
    [InlineData(4.99f, true)]
    [InlineData(5f, false)]
    [InlineData(30f, false)]
    [InlineData(-4.9f, true)]
    public void APinTiltedFiveDegreesHasFallen(float tilt, bool standing) =>
        Assert.Equal(standing, Pin.IsUpright(Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathUtil.Deg2Rad))));

    [Fact]
    public void ClearKeepsTheStandingPinsOnTheirSpots()
    {
        using var host = new HeadlessHost();
        var pins = MakeRack(new Vector3(0f, 0f, 18f));
        var seven = pins.Rack.First(p => p.Id == 7);
        var spot = seven.Transform.Position;
        seven.Transform.Position += new Vector3(0.02f, 0f, 0.01f); // nudged but up
        KnockAllBut(pins, 7, 10);
        Assert.Equal([7, 10], pins.Stands);

        pins.Clear(false);
        Assert.Equal([7, 10], pins.Rack.Select(p => p.Id));
        Assert.Equal(spot, seven.Transform.Position);
        Assert.Equal(2, EngineSystems.Objects.Count(o => o.Name == "Pin")); // the fallen eight are gone
    }

    [Theory]
    [InlineData(false, new int[0])]
    [InlineData(true, new[] { 1, 5 })]
    public void AnEmptyRackOrAFullClearMakesTenNewPins(bool fullClear, int[] standing)
    {
        using var host = new HeadlessHost();
        var pins = MakeRack(new Vector3(0f, 0f, 18f));
        var before = pins.Rack.ToList();
        KnockAllBut(pins, standing);
        pins.Clear(fullClear);
        Assert.Equal(Enumerable.Range(1, 10), pins.Stands);
        Assert.All(before, p => Assert.True(p.IsDestroyed));
        Assert.Equal(10, EngineSystems.Objects.Count(o => o.Name == "Pin"));
    }

    [Fact]
    public void TargetIsTheUpperMedianAcrossTheLane()
    {
        using var host = new HeadlessHost();
        var pins = MakeRack(new Vector3(0.1f, 0f, 18f));
        // x of a full rack sorted: −1.5T, −T, −T/2, −T/2, 0, 0, T/2, T/2, T, 1.5T (shifted by 0.1): index 5 is 0.
        Assert.Equal(0.1f, pins.GetTarget(), 5);
        KnockAllBut(pins, 10);
        pins.Clear(false);
        Assert.Equal(0.1f + 1.5f * T, pins.GetTarget(), 5);
        KnockAllBut(pins, []);
        var pins2 = MakeRack(Vector3.Zero);
        KnockAllBut(pins2, 7, 10);
        pins2.Clear(false);
        Assert.Equal(1.5f * T, pins2.GetTarget(), 5); // two pins: the upper one
    }

    internal static Pins MakeRack(Vector3 at)
    {
        var pins = GameObject.Create<Pins>("Pins", null, at);
        pins.TransversalDistance = T;
        pins.LongitudinalDistance = L;
        pins.CreatePins();
        return pins;
    }

    internal static void KnockAllBut(Pins pins, params int[] standing)
    {
        foreach (var p in pins.Rack)
        {
            if (!standing.Contains(p.Id))
            {
                p.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            }
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{expected} != {actual}");
}
