using System.Numerics;

namespace PinDuel.Engine.Rendering;

/// <summary>
/// Simple CPU particles: emitted by rate and bursts over a cycle of <see cref="Duration"/> seconds (looping or
/// not) or by <see cref="Emit"/>, each with a lifetime, start speed, size, colour and rotation drawn from ranges,
/// pulled by gravity and slowed by drag, coloured and sized over their life. Simulated every frame in game time,
/// headless too. Its own random source leaves the game's random numbers alone.
/// Uses a "Particle" material with a soft round texture unless given one.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private static int _seedCounter;

    private readonly Mesh _mesh = new("particles") { IsDynamic = true };
    private Particle[] _particles = new Particle[16];
    private int _count;
    private Random _random;
    private float _time;
    private float _emitAccumulator;
    private bool _touched;
    private bool _freshCycle;

    public ParticleSystem() => _random = new Random(Interlocked.Increment(ref _seedCounter) * 7919);

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    /// <summary>Starts playing on its first frame unless told otherwise before then.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = 1f;

    public FloatRange StartSpeed { get; set; } = 2f;

    public FloatRange StartSize { get; set; } = 0.2f;

    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second.</summary>
    public FloatRange RotationSpeed { get; set; } = 0f;

    /// <summary>Multiples of Earth's gravity pulling along −y.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second (exponential).</summary>
    public float Drag { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = [];

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Multiplies the start colour over each particle's life (0..1).</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size over each particle's life (0..1).</summary>
    public Curve? SizeOverLifetime { get; set; }

    public int MaxParticles { get; set; } = 1000;

    public float SimulationSpeed { get; set; } = 1f;

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>For stretched particles: extra length per unit of speed.</summary>
    public float VelocityScale { get; set; } = 0.05f;

    /// <summary>For stretched particles: length as a multiple of the size.</summary>
    public float LengthScale { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Restarts the random source so the same calls give the same particles.</summary>
    public void SetSeed(int seed) => _random = new Random(seed);

    /// <summary>Copies the live particles into <paramref name="buffer"/> (as many as fit); returns how many.</summary>
    public int GetParticles(Particle[] buffer)
    {
        var n = Math.Min(buffer.Length, _count);
        _particles.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>Replaces the first <paramref name="count"/> live particles with those of <paramref name="buffer"/>.</summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        var n = Math.Clamp(count, 0, Math.Min(buffer.Length, _count));
        buffer.AsSpan(0, n).CopyTo(_particles);
    }

    public void Play()
    {
        _touched = true;
        if (!IsPlaying)
        {
            IsPlaying = true;
            _time = 0f;
            _emitAccumulator = 0f;
            _freshCycle = true;
        }
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _touched = true;
        IsPlaying = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        _touched = true;
        var m = SimulationSpace == ParticleSimulationSpace.World ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var rot = SimulationSpace == ParticleSimulationSpace.World ? Transform.Rotation : Quaternion.Identity;
        for (var i = 0; i < count && _count < MaxParticles; i++)
        {
            var (pos, dir) = SampleShape();
            var p = new Particle
            {
                Position = Vector3.Transform(pos, m),
                Velocity = Vector3.Transform(dir, rot) * StartSpeed.Pick(_random),
                StartSize = StartSize.Pick(_random),
                StartColor = StartColor.Pick(_random),
                Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(_random)),
                Rotation = StartRotation.Pick(_random),
                AngularVelocity = RotationSpeed.Pick(_random),
            };
            p.Size = p.StartSize * (SizeOverLifetime?.Evaluate(0f) ?? 1f);
            p.Color = p.StartColor * (ColorOverLifetime?.Evaluate(0f) ?? Color.White);
            if (_count == _particles.Length)
            {
                Array.Resize(ref _particles, _particles.Length * 2);
            }
            _particles[_count++] = p;
        }
    }

    /// <summary>Advances the system by a time step (the engine calls it every frame with the frame's length).</summary>
    public void Simulate(float dt)
    {
        dt *= SimulationSpeed;
        if (dt <= 0f)
        {
            return;
        }
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        if (SimulationSpace == ParticleSimulationSpace.Local)
        {
            gravity = Transform.InverseTransformDirection(gravity);
        }
        var drag = Drag > 0 ? MathF.Exp(-Drag * dt) : 1f;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * drag;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            var t = p.NormalizedAge;
            p.Size = p.StartSize * (SizeOverLifetime?.Evaluate(t) ?? 1f);
            p.Color = p.StartColor * (ColorOverLifetime?.Evaluate(t) ?? Color.White);
        }
        if (IsPlaying)
        {
            AdvanceEmission(dt);
        }
    }

    private void AdvanceEmission(float dt)
    {
        var duration = MathF.Max(Duration, 1e-3f);
        var end = _time + dt;
        var emitTime = !Looping && end >= duration ? MathF.Max(0f, duration - _time) : dt;
        FireBursts(_time, MathF.Min(end, duration), _freshCycle);
        _freshCycle = false;
        if (end >= duration)
        {
            if (Looping)
            {
                end %= duration;
                FireBursts(0f, end, true);
            }
            else
            {
                IsPlaying = false;
                end = duration;
            }
        }
        _time = end;
        _emitAccumulator += RateOverTime * emitTime;
        var n = (int)_emitAccumulator;
        _emitAccumulator -= n;
        Emit(n);
    }

    // Bursts whose time the cycle passed in (from, to]; a fresh cycle also fires those at its start.
    private void FireBursts(float from, float to, bool includeFrom)
    {
        foreach (var b in Bursts)
        {
            if ((b.Time > from || (includeFrom && b.Time >= from)) && b.Time <= to)
            {
                Emit(b.Count);
            }
        }
    }

    private (Vector3 Position, Vector3 Direction) SampleShape()
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                {
                    var d = RandomUnit();
                    if (Shape == ParticleShape.Hemisphere && d.Z < 0)
                    {
                        d.Z = -d.Z;
                    }
                    return (d * ShapeRadius * MathF.Cbrt((float)_random.NextDouble()), d);
                }
            case ParticleShape.Cone:
                {
                    var a = (float)_random.NextDouble() * MathF.Tau;
                    var r = MathF.Sqrt((float)_random.NextDouble());
                    var onDisc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
                    var spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathUtil.Deg2Rad);
                    var dir = Vector3.Normalize(new Vector3(onDisc.X * spread, onDisc.Y * spread, 1f));
                    return (onDisc * ShapeRadius, dir);
                }
            case ParticleShape.Box:
                {
                    var p = new Vector3((float)_random.NextDouble() - 0.5f, (float)_random.NextDouble() - 0.5f, (float)_random.NextDouble() - 0.5f) * ShapeBoxSize;
                    return (p, Vector3.UnitZ);
                }
            case ParticleShape.Circle:
                {
                    var a = (float)_random.NextDouble() * MathF.Tau;
                    var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                    return (d * ShapeRadius, d);
                }
            default:
                return (Vector3.Zero, RandomUnit());
        }
    }

    private Vector3 RandomUnit()
    {
        var z = (float)_random.NextDouble() * 2f - 1f;
        var a = (float)_random.NextDouble() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    public override void Collect(RenderView view, List<DrawItem> items)
    {
        if (_count == 0 || Materials.Count == 0)
        {
            return;
        }
        var mesh = BuildMesh(view);
        var depth = view.DepthOf(mesh.Bounds.Center);
        foreach (var m in Materials)
        {
            items.Add(new DrawItem(mesh, m, Matrix4x4.Identity, depth, SortingOrder, this));
        }
    }

    /// <summary>The particles as world-space quads facing the view, farthest first.</summary>
    public Mesh BuildMesh(RenderView view)
    {
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var m = Transform.LocalToWorldMatrix;
        var rot = Transform.Rotation;
        var order = new int[_count];
        var depths = new float[_count];
        var worldPos = new Vector3[_count];
        for (var i = 0; i < _count; i++)
        {
            order[i] = i;
            worldPos[i] = local ? Vector3.Transform(_particles[i].Position, m) : _particles[i].Position;
            depths[i] = -view.DepthOf(worldPos[i]);
        }
        Array.Sort(depths, order);
        var verts = new Vector3[_count * 4];
        var norms = new Vector3[_count * 4];
        var uvs = new Vector2[_count * 4];
        var cols = new Color[_count * 4];
        var idx = new int[_count * 6];
        var toCamera = -view.Forward;
        for (var k = 0; k < _count; k++)
        {
            var i = order[k];
            ref readonly var p = ref _particles[i];
            var centre = worldPos[i];
            var half = p.Size * 0.5f;
            Vector3 right, up, face;
            switch (RenderMode)
            {
                case ParticleRenderMode.Horizontal:
                    face = Vector3.UnitY;
                    (right, up) = Spin(Vector3.UnitX, Vector3.UnitZ, face, p.Rotation);
                    right *= half;
                    up *= half;
                    break;
                case ParticleRenderMode.Stretched:
                    {
                        var v = local ? Vector3.Transform(p.Velocity, rot) : p.Velocity;
                        var speed = v.Length();
                        var axis = speed > 1e-5f ? v / speed : view.Up;
                        face = toCamera;
                        var side = Vector3.Cross(axis, face);
                        side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : view.Right;
                        right = side * half;
                        up = axis * (half * LengthScale + speed * VelocityScale * 0.5f);
                        break;
                    }
                default:
                    face = toCamera;
                    (right, up) = Spin(view.Right, view.Up, face, p.Rotation);
                    right *= half;
                    up *= half;
                    break;
            }
            var b = k * 4;
            verts[b] = centre - right - up;
            verts[b + 1] = centre + right - up;
            verts[b + 2] = centre + right + up;
            verts[b + 3] = centre - right + up;
            uvs[b] = new Vector2(0, 0);
            uvs[b + 1] = new Vector2(1, 0);
            uvs[b + 2] = new Vector2(1, 1);
            uvs[b + 3] = new Vector2(0, 1);
            for (var c = 0; c < 4; c++)
            {
                norms[b + c] = face;
                cols[b + c] = p.Color;
            }
            var j = k * 6;
            idx[j] = b;
            idx[j + 1] = b + 2;
            idx[j + 2] = b + 1;
            idx[j + 3] = b;
            idx[j + 4] = b + 3;
            idx[j + 5] = b + 2;
        }
        _mesh.Set(verts, idx, norms, uvs, cols);
        return _mesh;
    }

    private static (Vector3 Right, Vector3 Up) Spin(Vector3 right, Vector3 up, Vector3 axis, float degrees)
    {
        if (degrees == 0f)
        {
            return (right, up);
        }
        var q = Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.Deg2Rad);
        return (Vector3.Transform(right, q), Vector3.Transform(up, q));
    }

    protected internal override void Awake()
    {
        if (Material is null)
        {
            var mat = new Material("Particle", "particles");
            mat.MainTexture = ProceduralTextures.SoftCircle;
            Material = mat;
        }
    }

    protected internal override void Start()
    {
        if (PlayOnAwake && !_touched)
        {
            Play();
        }
    }

    protected internal override void Update() => Simulate(GameTime.DeltaTime);
}
