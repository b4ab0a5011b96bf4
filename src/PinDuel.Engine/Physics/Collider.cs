namespace PinDuel.Engine.Physics;

/// <summary>
/// A collision shape on a game object. With a <see cref="Rigidbody"/> on the same object it is that body's
/// shape; without one it is a static collider that follows its object's transform. Set the shape's values before
/// the first physics step (bodies are made then).
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private PhysicsMaterial? _material;

    /// <summary>A trigger reports overlaps to <see cref="ITriggerReceiver"/> components and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            if (Body != null) Body.IsTrigger = value;
        }
    }

    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            if (Body != null) Body.Material = value;
        }
    }

    /// <summary>The body this collider belongs to, once the physics has made it.</summary>
    public PhysicsBody? Body { get; internal set; }

    public Rigidbody? AttachedRigidbody => GetComponent<Rigidbody>();

    /// <summary>Radius of a sphere around the object's origin that holds the shape.</summary>
    public abstract float BoundingRadius { get; }

    internal abstract PhysicsShape CreateShape();

    /// <summary>True when this collider owns a static body (no rigidbody on its object).</summary>
    internal bool OwnsBody { get; set; }

    protected internal override void Awake() => Physics.Register(this);

    protected internal override void OnDisable() => Physics.DropBody(this);

    protected internal override void OnDestroy() => Physics.Unregister(this);
}
