using System.Collections;
using PinDuel.Engine;

namespace PinDuel.Engine.Tests.Core;

/// <summary>A component that writes down every call it gets.</summary>
internal sealed class Probe : Component
{
    public static readonly List<string> Calls = [];

    public string Label { get; set; } = "p";

    public int Updates { get; private set; }

    public int FixedUpdates { get; private set; }

    public Func<IEnumerator>? RoutineOnStart { get; set; }

    protected internal override void Awake() => Calls.Add($"{Label}.Awake");

    protected internal override void Start()
    {
        Calls.Add($"{Label}.Start");
        if (RoutineOnStart is not null)
        {
            StartRoutine(RoutineOnStart());
        }
    }

    protected internal override void FixedUpdate()
    {
        FixedUpdates++;
        Calls.Add($"{Label}.FixedUpdate");
    }

    protected internal override void Update()
    {
        Updates++;
        Calls.Add($"{Label}.Update");
    }

    protected internal override void LateUpdate() => Calls.Add($"{Label}.LateUpdate");

    protected internal override void OnDestroy() => Calls.Add($"{Label}.OnDestroy");

    protected internal override void OnApplicationPause(bool paused) => Calls.Add($"{Label}.Pause({paused})");

    protected internal override void OnApplicationQuit() => Calls.Add($"{Label}.Quit");
}
