using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Lumaris.Framework;

public interface IQZObjectSerializer
{
    string SerializeToJson(object objectToSerialize);

    T DeserializeFromJson<T>(string json);

    void SerializeAndSave(string key, object objectToSerialize);

    T LoadAndDeserialize<T>(string key);
}

/// <summary>
/// The framework's JSON serializer and a key-value store of JSON objects in the framework database.
/// Records are written as objects of their public properties in declaration order, then their public fields;
/// enumeration values by member name; date-times in ISO 8601 form.
/// </summary>
public class QZObjectSerializer : IQZObjectSerializer
{
    private const string NULL_JSON = "null";

    private static QZObjectSerializer instance;

    private static JsonSerializerOptions compactOptions;

    private static JsonSerializerOptions prettyJsonWriter;

    public static QZObjectSerializer Instance => instance ??= new QZObjectSerializer();

    /// <summary>The options of the framework's JSON form (compact).</summary>
    public static JsonSerializerOptions JsonOptions => compactOptions ??= CreateOptions(false);

    private static JsonSerializerOptions PrettyOptions => prettyJsonWriter ??= CreateOptions(true);

    public string SerializeToJson(object objectToSerialize)
    {
        return ToJson(objectToSerialize, JsonOptions);
    }

    public string SerializeToPrettyJson(object objectToSerialize)
    {
        return ToJson(objectToSerialize, PrettyOptions);
    }

    /// <summary>Reads the first JSON value of the text; whatever follows it is ignored.</summary>
    public T DeserializeFromJson<T>(string json)
    {
        if (json == null)
        {
            throw new ArgumentNullException(nameof(json));
        }

        return ReadFirstValue<T>(System.Text.Encoding.UTF8.GetBytes(json), out _);
    }

    /// <summary>
    /// Reads the first JSON value of UTF-8 bytes as a T and tells how many bytes it took; what follows the value is
    /// not looked at.
    /// </summary>
    public static T ReadFirstValue<T>(ReadOnlySpan<byte> utf8, out long bytesConsumed)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { AllowMultipleValues = true });
        T value = JsonSerializer.Deserialize<T>(ref reader, JsonOptions);
        bytesConsumed = reader.BytesConsumed;
        return value;
    }

    public void SerializeAndSave(string key, object objectToSerialize)
    {
        if (key == null)
        {
            const string message = "Key cannot be null.";
            this.LogError(message);
            throw new ArgumentNullException(nameof(key), message);
        }

        if (objectToSerialize == null)
        {
            const string message = "Object to serialize cannot be null.";
            this.LogError(message);
            throw new ArgumentNullException(nameof(objectToSerialize), message);
        }

        LibraryDatabase.Instance.InsertData(new QZObjectToDisk { id = key, data = SerializeToJson(objectToSerialize) });
    }

    /// <summary>
    /// The object stored under the key; a new (or default) one when absent, or when the row cannot be read as a T
    /// (then the row is kept aside and logged as Critical).
    /// </summary>
    public T LoadAndDeserialize<T>(string key)
    {
        QZObjectToDisk row;
        try
        {
            row = LibraryDatabase.Instance.LoadById<QZObjectToDisk>(key);
        }
        catch (SQLite.SQLiteException e)
        {
            LibraryDatabase.Instance.KeepDamagedRow(nameof(QZObjectToDisk), key, null, e);
            return NewOrDefault<T>();
        }

        if (row != null && row.data != null && row.data != NULL_JSON)
        {
            try
            {
                T value = DeserializeFromJson<T>(row.data);
                return value == null ? NewOrDefault<T>() : value;
            }
            catch (Exception e) when (IsUnreadable(e))
            {
                LibraryDatabase.Instance.KeepDamagedRow(nameof(QZObjectToDisk), key, row.data, e);
            }
        }

        return NewOrDefault<T>();
    }

    /// <summary>The failures of reading a stored JSON text as a type: not JSON, a wrong type, a value out of range.</summary>
    internal static bool IsUnreadable(Exception e) =>
        e is JsonException or NotSupportedException or InvalidOperationException or FormatException or OverflowException or ArgumentException;

    private static T NewOrDefault<T>()
    {
        Type type = typeof(T);
        if (type.IsValueType)
        {
            return default;
        }

        ConstructorInfo constructor = type.GetConstructor(Type.EmptyTypes);
        if (constructor == null || type.IsAbstract)
        {
            return default;
        }

        return (T)constructor.Invoke(null);
    }

    private static string ToJson(object value, JsonSerializerOptions options)
    {
        if (value == null)
        {
            return NULL_JSON;
        }

        return JsonSerializer.Serialize(value, value.GetType(), options);
    }

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            WriteIndented = indented,
            IncludeFields = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { ApplyFrameworkMemberRules } },
        };
        options.Converters.Add(new JsonStringEnumConverter());
        options.MakeReadOnly();
        return options;
    }

    /// <summary>
    /// Names members by their name attribute, leaves out ignored members, and orders the members as the framework
    /// writes them: public properties in declaration order (base class first), then public fields.
    /// </summary>
    private static void ApplyFrameworkMemberRules(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        List<MemberInfo> declared = DeclaredMembers(typeInfo.Type);
        for (int i = typeInfo.Properties.Count - 1; i >= 0; i--)
        {
            JsonPropertyInfo property = typeInfo.Properties[i];
            if (property.AttributeProvider is not MemberInfo member)
            {
                continue;
            }

            if (member.IsDefined(typeof(QZSerializeIgnoreAttribute), true))
            {
                typeInfo.Properties.RemoveAt(i);
                continue;
            }

            var name = member.GetCustomAttribute<QZSerializeNameAttribute>(true);
            if (name != null)
            {
                property.Name = name.Name;
            }

            if (property.Order == 0)
            {
                int index = declared.FindIndex(m => m.Name == member.Name && m.MemberType == member.MemberType);
                property.Order = index < 0 ? declared.Count : index;
            }
        }
    }

    private static List<MemberInfo> DeclaredMembers(Type type)
    {
        var chain = new List<Type>();
        for (Type t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }

        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        var members = new List<MemberInfo>();
        foreach (Type t in chain)
        {
            members.AddRange(t.GetProperties(flags).OrderBy(p => p.MetadataToken));
        }

        foreach (Type t in chain)
        {
            members.AddRange(t.GetFields(flags).OrderBy(f => f.MetadataToken));
        }

        return members;
    }
}
