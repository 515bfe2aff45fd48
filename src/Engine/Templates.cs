using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lumaris.Engine;

/// <summary>Raised when template data is malformed or names a component type outside the allow-list.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string message, Exception inner = null) : base(message, inner) { }
}

/// <summary>
/// One object of a template: its name, active flag, local placement, components and children.
/// As data (JSON): <c>{"name":"Box","active":true,"position":[0,0,0],"angle":0,"scale":[1,1,1],
/// "components":[{"type":"Spinner","enabled":true,"settings":{"speed":90}}],"children":[...]}</c>.
/// Code can also add components by factory (<see cref="Add{T}"/>); those are not limited by the allow-list.
/// </summary>
public sealed class TemplateNode
{
    public string Name { get; set; } = "SceneObject";

    public bool Active { get; set; } = true;

    public float[] Position { get; set; }

    /// <summary>Rotation about Z in degrees.</summary>
    public float Angle { get; set; }

    public float[] Scale { get; set; }

    public List<TemplateComponent> Components { get; set; } = new List<TemplateComponent>();

    public List<TemplateNode> Children { get; set; } = new List<TemplateNode>();

    /// <summary>Adds a component made in code, optionally configured before it is attached.</summary>
    public TemplateNode Add<T>(Action<T> configure = null) where T : Behaviour, new()
    {
        Components.Add(new TemplateComponent
        {
            Factory = () =>
            {
                var c = new T();
                configure?.Invoke(c);
                return c;
            },
        });
        return this;
    }

    public TemplateNode AddChild(TemplateNode child)
    {
        Children.Add(child ?? throw new ArgumentNullException(nameof(child)));
        return this;
    }
}

/// <summary>A component of a template node: an allowed type name with its settings, or a factory from code.</summary>
public sealed class TemplateComponent
{
    public string Type { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>The component's public fields and properties (and those marked [JsonInclude]).</summary>
    public JsonElement? Settings { get; set; }

    [JsonIgnore] public Func<Behaviour> Factory { get; set; }
}

/// <summary>A named tree of objects with components and their settings, instantiated with <see cref="SceneObject.Instantiate(Template, Transform, bool)"/>.</summary>
public sealed class Template : EngineObject
{
    private readonly TemplateNode root;
    private readonly Action<SceneObject> builder;

    internal Template(string name, TemplateNode root, Action<SceneObject> builder)
    {
        Name = name;
        this.root = root;
        this.builder = builder;
    }

    public string Name { get; }

    public override string ToString() => Name;

    internal SceneObject Build()
    {
        Templates.ConstructionDepth++;
        try
        {
            if (root != null) return BuildNode(root, null);
            var obj = new SceneObject(Name, true);
            builder(obj);
            return obj;
        }
        finally
        {
            Templates.ConstructionDepth--;
        }
    }

    private SceneObject BuildNode(TemplateNode node, SceneObject parent)
    {
        var obj = new SceneObject(node.Name ?? Name, true);
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        if (node.Position is { Length: > 0 } p)
            obj.Transform.LocalPosition = new Vector3(p[0], p.Length > 1 ? p[1] : 0f, p.Length > 2 ? p[2] : 0f);
        if (node.Angle != 0f) obj.Transform.LocalAngle = node.Angle;
        if (node.Scale is { Length: > 0 } s)
            obj.Transform.LocalScale = new Vector3(s[0], s.Length > 1 ? s[1] : s[0], s.Length > 2 ? s[2] : 1f);
        if (!node.Active) obj.SetActiveDuringConstruction(false);
        foreach (var c in node.Components)
        {
            var b = Templates.CreateComponent(c, Name);
            if (b == null) continue;
            b.Enabled = c.Enabled;
            obj.AddComponent(b);
        }
        foreach (var child in node.Children) BuildNode(child, obj);
        return obj;
    }
}

/// <summary>
/// Templates (the engine's prefabs). Shipped assets and downloaded packages are JSON trees of
/// <see cref="TemplateNode"/>; every component type they name must be on the <see cref="ComponentTypes"/>
/// allow-list, or the template is refused with a <see cref="TemplateException"/>. Code can register templates too.
/// </summary>
public static class Templates
{
    /// <summary>File extension of template assets.</summary>
    public const string FileExtension = ".json";

    private static readonly Dictionary<string, Template> registered = new Dictionary<string, Template>(StringComparer.Ordinal);

    internal static int ConstructionDepth;
    internal static readonly List<SceneObject> Constructed = new List<SceneObject>();

    /// <summary>After the outermost build: every object made during it gets its callbacks, roots first in creation order.</summary>
    internal static void Finish()
    {
        if (ConstructionDepth > 0) return;
        var made = Constructed.ToArray();
        Constructed.Clear();
        foreach (var o in made)
        {
            if (o.IsConstructing && !o.IsDestroyed && o.Transform.Root == o.Transform) o.FinishConstruction();
        }
        // Objects left under a parent that is not constructing (parented elsewhere during the build).
        foreach (var o in made)
        {
            if (o.IsConstructing && !o.IsDestroyed) o.FinishConstruction();
        }
    }

    /// <summary>Registers a template built from a node tree (code-made components allowed).</summary>
    public static Template Register(string name, TemplateNode root)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("Templates: a template needs a name", nameof(name));
        if (root == null) throw new ArgumentNullException(nameof(root));
        Validate(name, root);
        var t = new Template(name, root, null);
        registered[name] = t;
        return t;
    }

    /// <summary>Registers a template whose objects code builds under the given root (children made with <c>new SceneObject</c> during the build belong to it).</summary>
    public static Template Register(string name, Action<SceneObject> build)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("Templates: a template needs a name", nameof(name));
        if (build == null) throw new ArgumentNullException(nameof(build));
        var t = new Template(name, null, build);
        registered[name] = t;
        return t;
    }

    /// <summary>A registered template, else the template asset at that path; null (logged) when neither exists.</summary>
    public static Template Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (registered.TryGetValue(name, out var t)) return t;
        t = Assets.Load<Template>(name);
        if (t == null) EngineConsole.Warning($"Templates: no template '{name}'");
        return t;
    }

    public static bool IsRegistered(string name) => name != null && registered.ContainsKey(name);

    /// <summary>Parses template JSON. Throws <see cref="TemplateException"/> when it is malformed or names a type outside the allow-list.</summary>
    public static Template Parse(string name, string json)
    {
        TemplateNode root;
        try { root = JsonSerializer.Deserialize<TemplateNode>(json, Assets.Json); }
        catch (JsonException e) { throw new TemplateException($"Templates: template '{name}' is not valid JSON: {e.Message}", e); }
        if (root == null) throw new TemplateException($"Templates: template '{name}' is empty");
        Validate(name, root);
        return new Template(name, root, null);
    }

    /// <summary>Parses template JSON and registers it under its name.</summary>
    public static Template RegisterJson(string name, string json)
    {
        var t = Parse(name, json);
        registered[name] = t;
        return t;
    }

    private static void Validate(string name, TemplateNode node)
    {
        if (node.Components == null)
            throw new TemplateException($"Templates: template '{name}' has an object '{node.Name}' whose component list is null");
        if (node.Children == null)
            throw new TemplateException($"Templates: template '{name}' has an object '{node.Name}' whose child list is null");
        foreach (var c in node.Components)
        {
            if (c == null) throw new TemplateException($"Templates: template '{name}' has an empty component entry");
            if (c.Factory != null) continue;
            var type = ComponentTypes.Resolve(c.Type);
            if (type == null)
                throw new TemplateException($"Templates: template '{name}' names component type '{c.Type}', which is not on the allow-list");
            // Read the settings once so that bad values are reported when the template is loaded.
            try { Deserialize(c, type); }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                throw new TemplateException($"Templates: template '{name}' has bad settings for '{c.Type}': {e.Message}", e);
            }
        }
        foreach (var child in node.Children)
        {
            if (child == null) throw new TemplateException($"Templates: template '{name}' has an empty child entry");
            Validate(name, child);
        }
    }

    internal static Behaviour CreateComponent(TemplateComponent c, string templateName)
    {
        try
        {
            if (c.Factory != null) return c.Factory();
            var type = ComponentTypes.Resolve(c.Type);
            if (type == null)
            {
                EngineConsole.Error($"Templates: template '{templateName}' names component type '{c.Type}', which is not on the allow-list");
                return null;
            }
            return Deserialize(c, type);
        }
        catch (Exception e)
        {
            EngineConsole.Exception(e, $"Templates: creating '{c.Type}' of template '{templateName}'");
            return null;
        }
    }

    private static Behaviour Deserialize(TemplateComponent c, Type type)
    {
        if (c.Settings is { ValueKind: JsonValueKind.Object } settings)
            return (Behaviour)settings.Deserialize(type, Assets.Json) ?? (Behaviour)Activator.CreateInstance(type);
        return (Behaviour)Activator.CreateInstance(type);
    }

    internal static void Reset()
    {
        registered.Clear();
        ConstructionDepth = 0;
        Constructed.Clear();
    }
}

/// <summary>Reads a template field in settings from the template's name.</summary>
internal sealed class TemplateReferenceConverter : JsonConverter<Template>
{
    public override Template Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("a template is given by its name");
        return Templates.Get(reader.GetString());
    }

    public override void Write(Utf8JsonWriter writer, Template value, JsonSerializerOptions options)
    {
        if (value == null) writer.WriteNullValue(); else writer.WriteStringValue(value.Name);
    }
}
