using System.Numerics;
using PinDuel.Lane;

namespace PinDuel.Tests.Lane;

public class LaneLayoutTests
{
    [Fact]
    public void Pins_are_numbered_row_by_row_from_the_bowlers_left()
    {
        var layout = new LaneLayout();
        var spots = layout.PinSpots;

        Assert.Equal(10, spots.Count);
        Assert.Equal(new Vector3(0, 0, layout.HeadPinZ), spots[0]);
        Assert.True(spots[1].X < 0 && spots[2].X > 0 && spots[1].Z == spots[2].Z, "2 left of 3 in the second row");
        Assert.Equal(0f, spots[4].X, 1e-6f);
        Assert.Equal(-1.5f * layout.PinSpacing, spots[6].X, 1e-5f);
        Assert.Equal(1.5f * layout.PinSpacing, spots[9].X, 1e-5f);
        Assert.Equal(layout.BackRowZ, spots[9].Z, 1e-5f);
        // Neighbours are 12 inches apart, including along the triangle's sides.
        Assert.Equal(0.3048f, Vector3.Distance(spots[0], spots[1]), 0.001f);
        Assert.Equal(0.3048f, Vector3.Distance(spots[5], spots[9]), 0.001f);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(4.9f, true)]
    [InlineData(5f, false)]
    [InlineData(90f, false)]
    public void Standing_means_tilted_less_than_five_degrees(float degrees, bool standing)
    {
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 0, 1)), degrees * MathF.PI / 180f);
        Assert.Equal(standing, LanePhysics.IsStanding(tilt));
    }
}
