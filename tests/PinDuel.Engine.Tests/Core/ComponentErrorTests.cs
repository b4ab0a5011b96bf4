using PinDuel.Engine;

namespace PinDuel.Engine.Tests.Core;

public class ComponentErrorTests
{
    private sealed class Broken : Component
    {
        public int Frames { get; private set; }

        protected internal override void Update()
        {
            Frames++;
            throw new InvalidOperationException("the same fault every frame");
        }
    }

    [Fact]
    public void An_error_thrown_every_frame_is_logged_twice_then_only_counted()
    {
        var lines = new List<string>();
        void Keep(LogLevel level, string line)
        {
            if (level == LogLevel.Error)
            {
                lines.Add(line);
            }
        }

        Log.OnLine += Keep;
        try
        {
            using var host = new HeadlessHost();
            var broken = GameObject.Create<Broken>("broken");
            var healthy = GameObject.Create<Probe>("healthy");
            host.RunFrames(5000);

            Assert.Equal(5000, broken.Frames);
            Assert.Equal(5000, healthy.Updates);
            // Twice in full, one notice that repeats are counted, then one line at 10, 100 and 1000.
            Assert.Equal(6, lines.Count);
            Assert.Equal(2, lines.Count(l => l.Contains("the same fault every frame", StringComparison.Ordinal) && l.Contains("at ", StringComparison.Ordinal)));
            Assert.Contains("1000 times", lines[^1], StringComparison.Ordinal);
        }
        finally
        {
            Log.OnLine -= Keep;
        }
    }
}
