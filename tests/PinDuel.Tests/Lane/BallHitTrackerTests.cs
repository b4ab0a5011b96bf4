using System.Numerics;
using PinDuel.Lane;

namespace PinDuel.Tests.Lane;

public class BallHitTrackerTests
{
    public static TheoryData<string[], ThrowHit, ThrowHit, int> Contacts => new()
    {
        // contacts in order ("trigger:" marks a trigger), what is reported, where the ball ends, which contact reported
        { ["Pin"], ThrowHit.Pin, ThrowHit.Pin, 0 },
        { ["Pin", "Pit"], ThrowHit.Pin, ThrowHit.Pit, 0 },
        { ["Pin", "trigger:Channel"], ThrowHit.Pin, ThrowHit.Channel, 0 },
        { ["trigger:Channel", "Pin", "Pit"], ThrowHit.Channel, ThrowHit.Channel, 0 },
        { ["Pit", "Pin"], ThrowHit.Pit, ThrowHit.Pit, 0 },
        { ["Lane", "Wall", "trigger:Other", "Pin"], ThrowHit.Pin, ThrowHit.Pin, 3 },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void Reports_the_first_of_pin_pit_or_channel_once(string[] contacts, ThrowHit reported, ThrowHit final, int reportingContact)
    {
        var tracker = new BallHitTracker(new LaneLayout());
        var hits = new List<ThrowHit>();
        tracker.OnHit += hits.Add;
        tracker.Collided("Pin", 0);
        tracker.Throw(1f);

        float now = 1f;
        foreach (string contact in contacts)
        {
            now += 0.1f;
            if (contact.StartsWith("trigger:", StringComparison.Ordinal)) tracker.EnteredTrigger(contact["trigger:".Length..], now);
            else tracker.Collided(contact, now);
        }

        Assert.Equal([reported], hits);
        Assert.Equal(final, tracker.State);
        Assert.Equal(1.1f + 0.1f * reportingContact, tracker.ReportTime, 1e-5f);
    }

    [Fact]
    public void A_ball_leaving_the_lane_is_reported_lost_once_and_a_later_pin_does_not_report_again()
    {
        var tracker = new BallHitTracker(new LaneLayout());
        int reports = 0;
        tracker.OnHit += _ => reports++;
        tracker.Throw(0);

        tracker.Step(new Vector3(0, 0.1f, 5), new Vector3(0, 0, 5), 1f);
        Assert.Equal(ThrowHit.None, tracker.Reported);
        tracker.Step(new Vector3(0, -2f, 5), new Vector3(0, -3, 5), 1.1f);
        tracker.Collided("Pin", 1.2f);

        Assert.Equal(1, reports);
        Assert.Equal(ThrowHit.Lost, tracker.Reported);
        Assert.Equal(1.1f, tracker.ReportTime);
    }
}
