using System.Numerics;

namespace PinDuel.Engine.Rendering;

/// <summary>
/// A shader (by name, see <see cref="ShaderLibrary"/>) with named values: floats, colours, vectors, textures with
/// offset and scale, float arrays; plus the drawing state (queue, blending, culling, depth writes). Values the
/// material leaves unset take the shader's defaults. Share one material between objects or copy it per object.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _scales = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float[]> _arrays = new(StringComparer.Ordinal);

    public Material(string shader, string? name = null)
    {
        Definition = ShaderLibrary.Get(shader);
        Name = name ?? shader;
        RenderQueue = Definition.RenderQueue;
        Blend = Definition.Blend;
        Cull = Definition.Cull;
        ZWrite = Definition.ZWrite;
    }

    /// <summary>A copy with the same shader, values and state.</summary>
    public Material(Material source)
    {
        Definition = source.Definition;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        Blend = source.Blend;
        Cull = source.Cull;
        ZWrite = source.ZWrite;
        ZTest = source.ZTest;
        StaticLighting = source.StaticLighting;
        foreach (var (k, v) in source._floats)
        {
            _floats[k] = v;
        }
        foreach (var (k, v) in source._vectors)
        {
            _vectors[k] = v;
        }
        foreach (var (k, v) in source._textures)
        {
            _textures[k] = v;
        }
        foreach (var (k, v) in source._offsets)
        {
            _offsets[k] = v;
        }
        foreach (var (k, v) in source._scales)
        {
            _scales[k] = v;
        }
        foreach (var (k, v) in source._arrays)
        {
            _arrays[k] = (float[])v.Clone();
        }
    }

    public string Name { get; set; }

    public ShaderDefinition Definition { get; }

    public string Shader => Definition.Name;

    public int RenderQueue { get; set; }

    public BlendMode Blend { get; set; }

    public CullMode Cull { get; set; }

    public bool ZWrite { get; set; }

    public bool ZTest { get; set; } = true;

    /// <summary>
    /// What this material draws and the lights that reach it stay where they are: on weak graphics its diffuse light
    /// may be worked out once instead of at every pixel of every frame, and what it draws may be merged with other
    /// such things into one draw (see <see cref="Graphics"/>).
    /// </summary>
    public bool StaticLighting { get; set; }

    public bool IsTransparent => RenderQueue >= Rendering.RenderQueue.TransparentThreshold;

    /// <summary>Bumped on every change (the window host needs nothing of it; tests and effects may).</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset("_MainTex");
        set => SetTextureOffset("_MainTex", value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale("_MainTex");
        set => SetTextureScale("_MainTex", value);
    }

    public bool HasProperty(string name) => Definition.FindProperty(name) is not null;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) =>
        _floats.TryGetValue(name, out var v) ? v : Definition.FindProperty(name) is { Default.Length: > 0 } p ? p.Default[0] : 0f;

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)MathF.Round(GetFloat(name));

    public void SetColor(string name, Color value) => SetVector(name, new Vector4(value.R, value.G, value.B, value.A));

    public Color GetColor(string name)
    {
        var v = GetVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name)
    {
        if (_vectors.TryGetValue(name, out var v))
        {
            return v;
        }
        var d = Definition.FindProperty(name)?.Default ?? [];
        return new Vector4(At(d, 0), At(d, 1), At(d, 2), At(d, 3));
    }

    /// <summary>Sets a texture; null falls back to the shader's default texture.</summary>
    public void SetTexture(string name, Texture2D? texture)
    {
        _textures[name] = texture;
        Version++;
    }

    public Texture2D? GetTexture(string name) => _textures.GetValueOrDefault(name);

    /// <summary>The texture actually sampled: the material's, else the shader's default.</summary>
    public Texture2D ResolveTexture(string name) =>
        _textures.GetValueOrDefault(name) ?? ProceduralTextures.ByName(Definition.FindProperty(name)?.DefaultTexture);

    public void SetTextureOffset(string name, Vector2 offset)
    {
        _offsets[name] = offset;
        Version++;
    }

    public Vector2 GetTextureOffset(string name)
    {
        if (_offsets.TryGetValue(name, out var o))
        {
            return o;
        }
        var st = GetVector(name + "_ST");
        return Definition.FindProperty(name + "_ST") is null ? Vector2.Zero : new Vector2(st.Z, st.W);
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        _scales[name] = scale;
        Version++;
    }

    public Vector2 GetTextureScale(string name)
    {
        if (_scales.TryGetValue(name, out var s))
        {
            return s;
        }
        var st = GetVector(name + "_ST");
        return Definition.FindProperty(name + "_ST") is null ? Vector2.One : new Vector2(st.X, st.Y);
    }

    /// <summary>Sets a float array (the shader's array length caps what is used; the rest are zero).</summary>
    public void SetFloatArray(string name, ReadOnlySpan<float> values)
    {
        _arrays[name] = values.ToArray();
        Version++;
    }

    public float[] GetFloatArray(string name) =>
        _arrays.TryGetValue(name, out var a) ? (float[])a.Clone() : (float[])(Definition.FindProperty(name)?.Default.Clone() ?? Array.Empty<float>());

    /// <summary>
    /// The value each of the shader's properties takes now, as floats (vectors as their components, a texture's
    /// "_ST" as scale xy then offset zw). The window host uploads these; tests may read them.
    /// </summary>
    public float[] ResolveValues(ShaderProperty property)
    {
        switch (property.Type)
        {
            case ShaderPropertyType.Float:
            case ShaderPropertyType.Int:
                return [GetFloat(property.Name)];
            case ShaderPropertyType.FloatArray:
                {
                    var values = new float[property.ArrayLength];
                    var src = _arrays.TryGetValue(property.Name, out var a) ? a : property.Default;
                    Array.Copy(src, values, Math.Min(src.Length, values.Length));
                    return values;
                }
            case ShaderPropertyType.Texture:
                return [];
            default:
                {
                    Vector4 v;
                    if (property.Name.EndsWith("_ST", StringComparison.Ordinal) && !_vectors.ContainsKey(property.Name))
                    {
                        var tex = property.Name[..^3];
                        var s = GetTextureScale(tex);
                        var o = GetTextureOffset(tex);
                        v = new Vector4(s.X, s.Y, o.X, o.Y);
                    }
                    else
                    {
                        v = GetVector(property.Name);
                    }
                    return property.Type switch
                    {
                        ShaderPropertyType.Vector2 => [v.X, v.Y],
                        ShaderPropertyType.Vector3 => [v.X, v.Y, v.Z],
                        _ => [v.X, v.Y, v.Z, v.W],
                    };
                }
        }
    }

    private static float At(float[] a, int i) => i < a.Length ? a[i] : 0f;

    public override string ToString() => $"{Name} ({Shader})";
}
