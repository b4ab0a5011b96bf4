namespace PinDuel.Engine;

/// <summary>
/// A component that exists once: the first one becomes <see cref="Instance"/> and survives scene loads;
/// any later one destroys its own object at once.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "The one instance of each long-lived object is reached as T.Instance.")]
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    public static T? Instance { get; private set; }

    protected internal override void Awake()
    {
        if (Instance is not null && !Instance.IsDestroyed && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = (T)this;
        DontDestroyOnLoad(GameObject);
        OnSingletonAwake();
    }

    /// <summary>Awake for the one instance that stays.</summary>
    protected virtual void OnSingletonAwake()
    {
    }

    protected internal override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
