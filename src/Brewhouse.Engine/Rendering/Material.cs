/*
 * Stores a shader's inputs in four name-keyed tables, one per value type. Each setter writes one
 * table, its getter reads that table with a fallback for a missing name, and the read-only views
 * expose the same tables for enumeration. Renderer uses the copy constructor to give itself
 * instances it can change alone.
 */
using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>A shader with named float, colour, vector and texture properties.</summary>
public sealed class Material : EngineObject
{
    /// <summary>
    /// Names are case-sensitive, and the tables do not check each other: SetFloat and SetColor
    /// under one name leave both entries in place.
    /// </summary>
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    public Material(Shader shader, string name = "Material")
    {
        Shader = shader;
        Name = name;
    }

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material original) : this(original.Shader, original.Name)
    {
        foreach (var kv in original._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in original._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in original._colors) _colors[kv.Key] = kv.Value;
        // Only the reference is copied, so both materials use the same texture object, while later
        // SetTexture calls affect just one of them.
        foreach (var kv in original._textures) _textures[kv.Key] = kv.Value;
        RenderOrder = original.RenderOrder;
    }

    public Shader Shader { get; set; }

    /// <summary>Within the same blend group, lower draws first.</summary>
    public int RenderOrder { get; set; }

    /// <summary>
    /// Reads white until set, while HasProperty(ColorProperty) still returns false.
    /// </summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public void SetFloat(string name, float value) => _floats[name] = value;
    /// <summary>
    /// A missing name and a stored 0 both read as 0; HasProperty tells them apart.
    /// </summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetColor(string name, Color value) => _colors[name] = value;
    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : Color.White;
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    /// <summary>
    /// Null is stored, not removed: HasProperty then returns true although GetTexture returns null.
    /// </summary>
    public void SetTexture(string name, Texture? value) => _textures[name] = value;
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;

    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name);

    /// <summary>
    /// A live view, not a snapshot: adding a new name while enumerating it makes the enumeration
    /// throw.
    /// </summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;
}
