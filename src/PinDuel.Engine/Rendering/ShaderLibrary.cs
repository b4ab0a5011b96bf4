using System.Text;

namespace PinDuel.Engine.Rendering;

/// <summary>
/// The shaders materials can name. Built in: "Lit", "Unlit", "Dissolve" (lit, with <c>_Cutoff</c> eating it away
/// along <c>_NoiseTex</c>), "Transparent" (unlit, alpha), "TransparentLit", "Additive", "Particle" (unlit, alpha,
/// both sides) and "ParticleAdditive". Every built-in reads <c>_Color</c>, <c>_MainTex</c> (+ offset/scale),
/// <c>_EmissionColor</c>, <c>_Alpha</c>, <c>_Cutoff</c>, <c>_ZScale</c> and <c>_Delta</c>; the lit ones also
/// <c>_Glossiness</c>, <c>_Specular</c>, <c>_Reflect</c> and <c>_RimColor</c>.
/// A game may add its own GLSL 330 shaders; their sources may <c>#include "common.glsl"</c>. Shaders for UI graphics
/// (<see cref="UI.Graphic.Material"/>) take the built-in "ui.vert" as their vertex stage, which hands the fragment
/// stage <c>vUv</c>, <c>vColor</c> and <c>vScreen</c> (0 to 1 across and up the screen); <c>u_screenSize</c> holds the
/// screen's size in pixels.
/// </summary>
public static class ShaderLibrary
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, ShaderDefinition> Shaders = new(StringComparer.Ordinal);
    private static bool _builtInsLoaded;

    public static IReadOnlyCollection<string> Names
    {
        get
        {
            EnsureBuiltIns();
            lock (Gate)
            {
                return [.. Shaders.Keys];
            }
        }
    }

    public static ShaderDefinition Get(string name) =>
        TryGet(name, out var s) ? s : throw new ArgumentException($"No shader is called \"{name}\".", nameof(name));

    public static bool TryGet(string name, out ShaderDefinition shader)
    {
        EnsureBuiltIns();
        lock (Gate)
        {
            return Shaders.TryGetValue(name, out shader!);
        }
    }

    /// <summary>Adds or replaces a shader; includes in its sources are expanded first.</summary>
    public static ShaderDefinition Register(string name, string vertexSource, string fragmentSource, int renderQueue = RenderQueue.Geometry,
        BlendMode blend = BlendMode.Opaque, CullMode cull = CullMode.Back, bool zWrite = true)
    {
        EnsureBuiltIns();
        var def = new ShaderDefinition(name, ExpandIncludes(vertexSource), ExpandIncludes(fragmentSource), renderQueue, blend, cull, zWrite);
        lock (Gate)
        {
            Shaders[name] = def;
        }
        return def;
    }

    /// <summary>The text of a built-in source file ("standard.vert", "lit.frag", "unlit.frag", "common.glsl", "ui.vert").</summary>
    public static string BuiltInSource(string file)
    {
        using var stream = typeof(ShaderLibrary).Assembly.GetManifestResourceStream("PinDuel.Engine.Shaders." + file)
            ?? throw new ArgumentException($"No built-in shader source \"{file}\".", nameof(file));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    private static string ExpandIncludes(string source, int depth = 0)
    {
        if (!source.Contains("#include", StringComparison.Ordinal))
        {
            return source;
        }
        var sb = new StringBuilder();
        foreach (var line in source.Split('\n'))
        {
            var t = line.Trim();
            if (t.StartsWith("#include", StringComparison.Ordinal) && depth < 4)
            {
                var file = t["#include".Length..].Trim().Trim('"', '<', '>');
                sb.Append(ExpandIncludes(BuiltInSource(file), depth + 1)).Append('\n');
            }
            else
            {
                sb.Append(line).Append('\n');
            }
        }
        return sb.ToString();
    }

    private static void EnsureBuiltIns()
    {
        lock (Gate)
        {
            if (_builtInsLoaded)
            {
                return;
            }
            _builtInsLoaded = true;
            var vert = ExpandIncludes(BuiltInSource("standard.vert"));
            var lit = ExpandIncludes(BuiltInSource("lit.frag"));
            var unlit = ExpandIncludes(BuiltInSource("unlit.frag"));
            void Add(string name, string frag, int queue, BlendMode blend, CullMode cull, bool zWrite) =>
                Shaders[name] = new ShaderDefinition(name, vert, frag, queue, blend, cull, zWrite);
            Add("Lit", lit, RenderQueue.Geometry, BlendMode.Opaque, CullMode.Back, true);
            Add("Unlit", unlit, RenderQueue.Geometry, BlendMode.Opaque, CullMode.Back, true);
            Add("Dissolve", lit, RenderQueue.AlphaTest, BlendMode.Opaque, CullMode.Off, true);
            Add("Transparent", unlit, RenderQueue.Transparent, BlendMode.Alpha, CullMode.Back, false);
            Add("TransparentLit", lit, RenderQueue.Transparent, BlendMode.Alpha, CullMode.Back, false);
            Add("Additive", unlit, RenderQueue.Transparent, BlendMode.Additive, CullMode.Off, false);
            Add("Particle", unlit, RenderQueue.Transparent, BlendMode.Alpha, CullMode.Off, false);
            Add("ParticleAdditive", unlit, RenderQueue.Transparent, BlendMode.Additive, CullMode.Off, false);
        }
    }
}
