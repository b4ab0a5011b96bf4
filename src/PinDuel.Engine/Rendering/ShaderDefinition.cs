using System.Globalization;
using System.Text.RegularExpressions;

namespace PinDuel.Engine.Rendering;

/// <summary>
/// GLSL 330 sources of one shader and how materials using it draw by default. The named values it reads are the
/// <c>uniform</c>s whose names do not start with "u_" (those the renderer supplies: matrices, lights, camera, fog);
/// a trailing comment "// default …" gives the value used when a material leaves one unset.
/// </summary>
public sealed partial class ShaderDefinition
{
    private readonly Dictionary<string, ShaderProperty> _properties = new(StringComparer.Ordinal);

    public ShaderDefinition(string name, string vertexSource, string fragmentSource, int renderQueue = Rendering.RenderQueue.Geometry,
        BlendMode blend = BlendMode.Opaque, CullMode cull = CullMode.Back, bool zWrite = true)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        RenderQueue = renderQueue;
        Blend = blend;
        Cull = cull;
        ZWrite = zWrite;
        Parse(vertexSource);
        Parse(fragmentSource);
    }

    public string Name { get; }

    public string VertexSource { get; }

    public string FragmentSource { get; }

    public int RenderQueue { get; }

    public BlendMode Blend { get; }

    public CullMode Cull { get; }

    public bool ZWrite { get; }

    public IReadOnlyCollection<ShaderProperty> Properties => _properties.Values;

    public ShaderProperty? FindProperty(string name) => _properties.GetValueOrDefault(name);

    [GeneratedRegex(@"^\s*uniform\s+(\w+)\s+(\w+)\s*(?:\[\s*(\d+)\s*\])?\s*;\s*(?://\s*default\s+(.*))?$", RegexOptions.Multiline)]
    private static partial Regex UniformLine();

    private void Parse(string source)
    {
        foreach (Match m in UniformLine().Matches(source))
        {
            var type = m.Groups[1].Value;
            var name = m.Groups[2].Value;
            if (name.StartsWith("u_", StringComparison.Ordinal) || _properties.ContainsKey(name))
            {
                continue;
            }
            var arrayLength = m.Groups[3].Success ? int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) : 0;
            var defaultText = m.Groups[4].Success ? m.Groups[4].Value.Trim() : "";
            var prop = type switch
            {
                "sampler2D" => new ShaderProperty(name, ShaderPropertyType.Texture, [], defaultText.Length > 0 ? defaultText : "white"),
                "float" when arrayLength > 0 => new ShaderProperty(name, ShaderPropertyType.FloatArray, Numbers(defaultText, 0, 0), null, arrayLength),
                "float" => new ShaderProperty(name, ShaderPropertyType.Float, Numbers(defaultText, 1, 0f)),
                "int" => new ShaderProperty(name, ShaderPropertyType.Int, Numbers(defaultText, 1, 0f)),
                "vec2" => new ShaderProperty(name, ShaderPropertyType.Vector2, Numbers(defaultText, 2, 0f)),
                "vec3" => new ShaderProperty(name, ShaderPropertyType.Vector3, Numbers(defaultText, 3, 0f)),
                "vec4" => new ShaderProperty(name, ShaderPropertyType.Vector4, Numbers(defaultText, 4, 0f)),
                _ => null,
            };
            if (prop is not null)
            {
                _properties[name] = prop;
            }
        }
    }

    private static float[] Numbers(string text, int count, float fill)
    {
        var parts = text.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            values[i] = i < parts.Length && float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fill;
        }
        return values;
    }
}
