using PinDuel.Engine;

namespace PinDuel.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Manager : Singleton<Manager>
    {
        public int Awakes { get; private set; }

        protected override void OnSingletonAwake() => Awakes++;
    }

    [Fact]
    public void LoadingASceneDestroysItsObjectsButKeepsSurvivors()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("A", () =>
        {
            _ = new GameObject("scene-a-thing");
            new GameObject("manager").AddComponent<Manager>();
        });
        SceneManager.Register("B", () => _ = new GameObject("scene-b-thing"));

        host.LoadScene("A");
        host.RunFrames(10);
        var manager = Manager.Instance;
        Assert.NotNull(manager);
        Assert.Equal(10f / 60f, GameTime.TimeSinceSceneLoad, 4);

        SceneManager.LoadScene("B");
        Assert.NotNull(GameObject.Find("scene-a-thing"));
        host.RunFrame();
        Assert.Null(GameObject.Find("scene-a-thing"));
        Assert.NotNull(GameObject.Find("scene-b-thing"));
        Assert.Same(manager, Manager.Instance);
        Assert.Equal("B", SceneManager.ActiveScene);
        Assert.Equal(1f / 60f, GameTime.TimeSinceSceneLoad, 4);

        // Coming back to A builds a second manager, which must give way to the first.
        host.LoadScene("A");
        host.RunFrame();
        Assert.Same(manager, Manager.Instance);
        Assert.Single(EngineSystems.Objects, o => o.Name == "manager");
        Assert.Equal(1, manager!.Awakes);
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("missing"));
    }

    [Fact]
    public void TransformsComposeAndKeepWorldPoseWhenReparented()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.Transform.Position = new(1, 2, 3);
        parent.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        parent.Transform.LocalScale = new(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new(0, 0, 1);
        // +90 about y takes +z to +x; scaled by 2.
        AssertNear(new(3, 2, 3), child.Transform.Position);
        AssertNear(new(1, 0, 0), child.Transform.Forward);

        child.Transform.SetParent(null);
        AssertNear(new(3, 2, 3), child.Transform.Position);
        AssertNear(new(2, 2, 2), child.Transform.LocalScale);
        Assert.Same(child.Transform, child.Transform.Root());
        Assert.Null(parent.Transform.Find("c"));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(45f, 0f, 300f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var e = MathUtil.ToEuler(MathUtil.FromEuler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    private static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
