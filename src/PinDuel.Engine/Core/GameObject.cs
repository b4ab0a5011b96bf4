using System.Numerics;

namespace PinDuel.Engine;

/// <summary>A named thing in the scene: a transform plus components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        World.Register(this);
        if (parent is not null)
        {
            Transform.SetParent(parent, false);
        }
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Rendering and ray-cast layer; the engine gives it no meaning.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public IReadOnlyList<Component> Components => _components;

    public bool IsDestroyed { get; internal set; }

    internal bool SurvivesSceneLoad { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        var before = ActiveInHierarchy;
        _activeSelf = active;
        if (before != ActiveInHierarchy)
        {
            PropagateActivation(ActiveInHierarchy);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T { GameObject = this };
        _components.Add(c);
        World.AddComponent(c);
        if (ActiveInHierarchy)
        {
            World.Awaken(c);
        }
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class =>
        _components.Where(c => !c.IsDestroyed).OfType<T>();

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>() where T : class
    {
        foreach (var c in GetComponents<T>())
        {
            yield return c;
        }
        foreach (var child in Transform.Children)
        {
            foreach (var c in child.GameObject.GetComponentsInChildren<T>())
            {
                yield return c;
            }
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Makes an object with a component, optionally under a parent and at a local position.</summary>
    public static T Create<T>(string name, Transform? parent = null, Vector3? localPosition = null) where T : Component, new()
    {
        var go = new GameObject(name, parent);
        if (localPosition is { } p)
        {
            go.Transform.LocalPosition = p;
        }
        return go.AddComponent<T>();
    }

    public static GameObject? Find(string name) => World.Find(name);

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void OnParentChanged()
    {
        // Inheriting an inactive parent (or leaving one) can change whether the subtree runs.
        if (ActiveInHierarchy)
        {
            PropagateActivation(true);
        }
    }

    private void PropagateActivation(bool active)
    {
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            if (active)
            {
                if (!c.Awoken)
                {
                    World.Awaken(c);
                }
                else if (c.Enabled)
                {
                    c.OnEnable();
                }
            }
            else if (c.Awoken && c.Enabled)
            {
                c.OnDisable();
            }
        }
        foreach (var child in Transform.Children.ToArray())
        {
            if (child.GameObject._activeSelf)
            {
                child.GameObject.PropagateActivation(active);
            }
        }
    }

    public override string ToString() => Name;
}
