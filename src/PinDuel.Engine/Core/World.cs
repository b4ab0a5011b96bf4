namespace PinDuel.Engine;

/// <summary>Every live object and component, and the frame loop that drives them. One world per process.</summary>
internal static class World
{
    private static readonly List<GameObject> Objects = [];
    private static readonly List<Component> Components = [];
    private static readonly List<Component> PendingStart = [];
    private static readonly List<(GameObject Target, float At)> DelayedDestroys = [];
    private static readonly List<IFixedStepSystem> FixedSystems = [];
    private static readonly List<IFrameSystem> FrameSystems = [];

    internal static readonly List<Routine> Routines = [];

    public static IReadOnlyList<GameObject> AllObjects => Objects;

    public static void Register(GameObject go) => Objects.Add(go);

    public static void AddComponent(Component c) => Components.Add(c);

    public static void AddFixedSystem(IFixedStepSystem s)
    {
        if (!FixedSystems.Contains(s))
        {
            FixedSystems.Add(s);
        }
    }

    public static void RemoveFixedSystem(IFixedStepSystem s) => FixedSystems.Remove(s);

    public static void AddFrameSystem(IFrameSystem s)
    {
        if (!FrameSystems.Contains(s))
        {
            FrameSystems.Add(s);
        }
    }

    public static void RemoveFrameSystem(IFrameSystem s) => FrameSystems.Remove(s);

    public static void Awaken(Component c)
    {
        if (c.Awoken || c.IsDestroyed)
        {
            return;
        }
        c.Awoken = true;
        Guard(c, c.Awake);
        if (c.IsDestroyed)
        {
            return;
        }
        if (c.Enabled)
        {
            Guard(c, c.OnEnable);
        }
        PendingStart.Add(c);
    }

    public static GameObject? Find(string name) =>
        Objects.FirstOrDefault(o => !o.IsDestroyed && o.Name == name && o.ActiveInHierarchy);

    public static T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in Components)
        {
            if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                return t;
            }
        }
        return null;
    }

    public static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        c.IsDestroyed = true;
        c.StopAllRoutines();
        if (c.Awoken)
        {
            if (c.Enabled && c.GameObject.ActiveInHierarchy)
            {
                Guard(c, c.OnDisable);
            }
            Guard(c, c.OnDestroy);
        }
        Tweener.KillTarget(c);
        c.GameObject.RemoveComponent(c);
        Components.Remove(c);
        PendingStart.Remove(c);
    }

    /// <summary>Destroys an object, its children and their components at once.</summary>
    public static void Destroy(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        foreach (var child in go.Transform.Children.ToArray())
        {
            Destroy(child.GameObject);
        }
        go.IsDestroyed = true;
        foreach (var c in go.Components.ToArray())
        {
            DestroyComponent(c);
        }
        Tweener.KillTarget(go.Transform);
        Tweener.KillTarget(go);
        go.Transform.SetParent(null, false);
        Objects.Remove(go);
    }

    public static void DestroyLater(GameObject go, float delay) => DelayedDestroys.Add((go, GameTime.Time + delay));

    /// <summary>Destroys every object not marked to survive scene loads.</summary>
    public static void ClearScene()
    {
        foreach (var go in Objects.ToArray())
        {
            if (!go.IsDestroyed && go.Transform.Parent is null && !go.SurvivesSceneLoad)
            {
                Destroy(go);
            }
        }
        DelayedDestroys.RemoveAll(d => d.Target.IsDestroyed);
    }

    /// <summary>Forgets everything, for a fresh host in the same process (tests).</summary>
    public static void Reset()
    {
        foreach (var go in Objects.ToArray())
        {
            if (go.Transform.Parent is null)
            {
                Destroy(go);
            }
        }
        Objects.Clear();
        Components.Clear();
        ComponentErrors.Clear();
        PendingStart.Clear();
        DelayedDestroys.Clear();
        Routines.Clear();
        FixedSystems.Clear();
        FrameSystems.Clear();
        Tweener.Clear();
        MainThread.Clear();
    }

    /// <summary>One frame: starts, fixed steps, updates, routines, tweens, late updates, main-thread work.</summary>
    public static void RunFrame(float deltaTime)
    {
        SceneManager.ApplyPendingLoad();
        GameTime.BeginFrame(deltaTime);
        RunStarts();

        var steps = GameTime.ConsumeFixedSteps();
        for (var i = 0; i < steps; i++)
        {
            GameTime.InFixedStep = true;
            ForEachActive(static c => c.FixedUpdate(), UpdatePasses.Fixed);
            foreach (var s in FixedSystems.ToArray())
            {
                s.FixedStep(GameTime.FixedDeltaTime);
            }
            GameTime.InFixedStep = false;
        }

        ForEachActive(static c => c.Update(), UpdatePasses.Frame);
        StepRoutines();
        Tweener.Update(GameTime.DeltaTime);
        ForEachActive(static c => c.LateUpdate(), UpdatePasses.Late);
        foreach (var s in FrameSystems.ToArray())
        {
            s.FrameEnd();
        }
        MainThread.Drain();
        RunDelayedDestroys();
    }

    public static void BroadcastPause(bool paused) => ForEachAwake(c => c.OnApplicationPause(paused));

    public static void BroadcastQuit() => ForEachAwake(static c => c.OnApplicationQuit());

    private static void RunStarts()
    {
        // Components created by a Start get theirs in the same pass.
        for (var i = 0; i < PendingStart.Count; i++)
        {
            var c = PendingStart[i];
            if (c.IsDestroyed || c.Started)
            {
                continue;
            }
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            c.Started = true;
            Guard(c, c.Start);
        }
        PendingStart.RemoveAll(static c => c.IsDestroyed || c.Started);
    }

    private static void StepRoutines()
    {
        var count = Routines.Count;
        for (var i = 0; i < count && i < Routines.Count; i++)
        {
            var r = Routines[i];
            if (!r.IsDone && r.Owner.IsActiveAndEnabled)
            {
                r.Step();
            }
        }
        Routines.RemoveAll(static r =>
        {
            if (r.IsDone)
            {
                r.Owner.ForgetRoutine(r);
                return true;
            }
            return false;
        });
    }

    private static void RunDelayedDestroys()
    {
        if (DelayedDestroys.Count == 0)
        {
            return;
        }
        var now = GameTime.Time;
        foreach (var d in DelayedDestroys.ToArray())
        {
            if (d.At <= now)
            {
                DelayedDestroys.Remove(d);
                Destroy(d.Target);
            }
        }
    }

    private static void ForEachActive(Action<Component> call, UpdatePasses pass)
    {
        // Snapshot by count: components added during the pass wait for their Start next frame. Components that do
        // not override this call are passed over without a look at their object.
        var count = Components.Count;
        for (var i = 0; i < count && i < Components.Count; i++)
        {
            var c = Components[i];
            if ((c.Passes & pass) != 0 && c.Started && c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                try
                {
                    call(c);
                }
                catch (Exception e)
                {
                    // One broken component must not stop the frame for everyone else.
                    ComponentErrors.Report(c, e);
                }
            }
        }
    }

    private static void ForEachAwake(Action<Component> call)
    {
        foreach (var c in Components.ToArray())
        {
            if (c.Awoken && !c.IsDestroyed)
            {
                Guard(c, () => call(c));
            }
        }
    }

    private static void Guard(Component c, Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            // One broken component must not stop the frame for everyone else.
            ComponentErrors.Report(c, e);
        }
    }
}
