namespace Lumaris.Engine;

/// <summary>
/// A shared drawing style: a shader by name and named float properties. Renderers that share a material
/// all change when one of its floats changes. The window backend knows these shaders:
/// "Sprites/Default" (plain), "Sprites/Flash" (blends the shape toward white by "_FlashAmount" 0..1),
/// "Sprites/Silhouette" (draws the shape flat in the tint colour), "Sprites/Greyscale" (greys by
/// "_GreyAmount" 0..1). Unknown shaders draw plain.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new Dictionary<string, float>(StringComparer.Ordinal);

    public Material(string shader, string name = null)
    {
        Shader = string.IsNullOrEmpty(shader) ? Materials.DefaultShader : shader;
        Name = name ?? Shader;
    }

    public string Name { get; }
    public string Shader { get; set; }

    public void SetFloat(string property, float value)
    {
        if (property != null) floats[property] = value;
    }

    public float GetFloat(string property) => property != null && floats.TryGetValue(property, out var v) ? v : 0f;

    public bool HasProperty(string property) => property != null && floats.ContainsKey(property);

    public override string ToString() => Name;
}

/// <summary>Shaders and shared materials by name.</summary>
public static class Materials
{
    public const string DefaultShader = "Sprites/Default";
    public const string FlashShader = "Sprites/Flash";
    public const string SilhouetteShader = "Sprites/Silhouette";
    public const string GreyscaleShader = "Sprites/Greyscale";

    private static readonly HashSet<string> shaders = new HashSet<string>(StringComparer.Ordinal) { DefaultShader, FlashShader, SilhouetteShader, GreyscaleShader };
    private static readonly Dictionary<string, Material> shared = new Dictionary<string, Material>(StringComparer.Ordinal);

    /// <summary>True when the backend draws that shader ("shader found by name").</summary>
    public static bool HasShader(string name) => name != null && shaders.Contains(name);

    /// <summary>A new material from a shader found by name, or null (logged) when there is none.</summary>
    public static Material FromShader(string shader)
    {
        if (!HasShader(shader))
        {
            EngineConsole.Error($"Materials: no shader named {shader}");
            return null;
        }
        return new Material(shader);
    }

    /// <summary>The shared material registered under a name (resource path), or null.</summary>
    public static Material Get(string name) => name != null && shared.TryGetValue(name, out var m) ? m : null;

    public static void Register(string name, Material material)
    {
        if (string.IsNullOrEmpty(name) || material == null) throw new ArgumentException("a material needs a name");
        shared[name] = material;
    }

    internal static void Reset()
    {
        shared.Clear();
        Register("Sprites/Default", new Material(DefaultShader, "Sprites/Default"));
        Register("Materials/Sprite-DefaultColorFlash", new Material(FlashShader, "Materials/Sprite-DefaultColorFlash"));
        Register("Materials/Silhouette", new Material(SilhouetteShader, "Materials/Silhouette"));
        Register("Materials/Greyscale", new Material(GreyscaleShader, "Materials/Greyscale"));
    }
}
