using System.Collections;

namespace PinDuel.Engine;

/// <summary>
/// A piece of behaviour on a game object. The engine calls, in this order:
/// <see cref="Awake"/> once when the component is added to an active object (or when its object first becomes active);
/// <see cref="Start"/> once before its first fixed step or update;
/// then every frame <see cref="FixedUpdate"/> for each fixed step, <see cref="Update"/>, resumed routines, tweens,
/// <see cref="LateUpdate"/>; <see cref="OnDestroy"/> when it or its object is destroyed.
/// Disabled components and inactive objects get no Start, updates or routine steps.
/// </summary>
public abstract class Component
{
    private readonly List<Routine> _routines = [];
    private bool _enabled = true;
    private UpdatePasses? _passes;

    public GameObject GameObject { get; internal set; } = null!;

    internal UpdatePasses Passes => _passes ??= UpdatePassesOf.Get(GetType());

    public Transform Transform => GameObject.Transform;

    public string Tag => GameObject.Tag;

    public string Name => GameObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (value)
            {
                OnEnable();
            }
            else
            {
                OnDisable();
            }
        }
    }

    /// <summary>True while the component is enabled on an object active in the hierarchy and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    public T? GetComponentInChildren<T>() where T : class => GameObject.GetComponentInChildren<T>();

    /// <summary>Starts a routine owned by this component: it stops when the component is destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var r = new Routine(this, routine);
        _routines.Add(r);
        World.Routines.Add(r);
        r.Step();
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null)
        {
            return;
        }
        routine.Stop();
        _routines.Remove(routine);
    }

    public void StopAllRoutines()
    {
        foreach (var r in _routines)
        {
            r.Stop();
        }
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => _routines.Remove(r);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    public static void Destroy(Component component) => World.DestroyComponent(component);

    public static void Destroy(GameObject gameObject) => World.Destroy(gameObject);

    public static void Destroy(GameObject gameObject, float delaySeconds) => World.DestroyLater(gameObject, delaySeconds);

    public static void DontDestroyOnLoad(GameObject gameObject) => gameObject.Transform.Root().GameObject.SurvivesSceneLoad = true;

    public static T? FindObjectOfType<T>() where T : class => World.FindObjectOfType<T>();

    public override string ToString() => $"{GameObject.Name} ({GetType().Name})";
}
