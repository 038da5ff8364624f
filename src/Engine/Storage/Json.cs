using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Ironyard.Engine;

/// <summary>
/// JSON for data records, with the rules of the serializer the game was written against:
/// public instance fields only (no properties, no readonly or [NonSerialized] fields), in
/// declaration order with base-class fields first; nested records as objects; lists and
/// arrays as arrays; enums as numbers; no whitespace; never null (a null string is written
/// "", a null list or array [], a null record as its defaults). Reading is case-sensitive,
/// ignores unknown keys and leaves missing keys at the record's field initialisers.
/// </summary>
public static class Json
{
    static readonly JsonSerializerOptions Options = CreateOptions();

    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            // The default encoder is HTML-safe and writes '"' as \u0022, which mangles the JSON
            // texts the game nests inside string fields. Our output never goes into HTML.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { ApplyRecordRules } },
            Converters = { new NeverNullStringConverter() },
        };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>The record as compact JSON; "" for null, as the phone build's serializer gives.</summary>
    public static string ToJson(object? record)
    {
        if (record is null) return "";
        var info = RecordInfo(record.GetType(), nameof(record));
        return JsonSerializer.Serialize(record, info);
    }

    /// <summary>Reads a record; throws <see cref="JsonRecordException"/> on text that does not fit.</summary>
    public static T FromJson<T>(string text)
    {
        if (TryRead(text, typeof(T), out object? record, out var failure)) return (T)record;
        throw failure;
    }

    public static object FromJson(string text, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (TryRead(text, type, out object? record, out var failure)) return record;
        throw failure;
    }

    /// <summary>Reads a record, or returns false with the reason; never gives a half-filled record.</summary>
    public static bool TryFromJson<T>(string text, [NotNullWhen(true)] out T? record, out string error)
    {
        if (TryRead(text, typeof(T), out object? value, out var failure))
        {
            record = (T)value;
            error = "";
            return true;
        }
        record = default;
        error = failure.Message;
        return false;
    }

    /// <summary>
    /// Replaces the fields of <paramref name="record"/> that the text names, leaving the others
    /// as they are. A nested record named in the text is replaced as a whole. All or nothing:
    /// on a <see cref="JsonRecordException"/> the record is unchanged.
    /// </summary>
    public static void FromJsonOverwrite(string text, object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Type type = record.GetType();
        if (type.IsValueType)
            throw new ArgumentException("A boxed struct cannot be overwritten in place; use FromJson", nameof(record));
        var info = RecordInfo(type, nameof(record));
        if (string.IsNullOrWhiteSpace(text)) throw Failure(type, "the text is empty", null, null);

        var updates = new List<(JsonPropertyInfo Field, object? Value)>();
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw Failure(type, $"the top level is {Describe(document.RootElement.ValueKind)}, not an object", "$", null);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                var field = FindField(info, member.Name);
                if (field?.Set is null) continue;
                try
                {
                    updates.Add((field, member.Value.Deserialize(field.PropertyType, Options)));
                }
                catch (JsonException e)
                {
                    // Positions here would count from the field's value, not from the text.
                    string path = "$." + member.Name + (e.Path is { Length: > 1 } p ? p[1..] : "");
                    throw Failure(type, Reason(e, withPosition: false), path, e);
                }
            }
        }
        catch (JsonException e)
        {
            throw Failure(type, Reason(e), e.Path, e);
        }
        foreach (var (field, value) in updates) field.Set!(record, value);
    }

    static JsonPropertyInfo? FindField(JsonTypeInfo info, string name)
    {
        foreach (var p in info.Properties)
            if (p.Name == name) return p;
        return null;
    }

    static bool TryRead(string? text, Type type, [NotNullWhen(true)] out object? record, [NotNullWhen(false)] out JsonRecordException? failure)
    {
        var info = RecordInfo(type, "T");
        record = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            failure = Failure(type, "the text is empty", null, null);
            return false;
        }
        try
        {
            record = JsonSerializer.Deserialize(text, info);
        }
        catch (JsonException e)
        {
            string reason = e.Path == "$" && TopLevelKind(text) is { } kind
                ? $"the top level is {kind}, not an object"
                : Reason(e);
            failure = Failure(type, reason, e.Path, e);
            return false;
        }
        if (record is null)
        {
            failure = Failure(type, "the top level is null, not an object", "$", null);
            return false;
        }
        failure = null;
        return true;
    }

    static JsonTypeInfo RecordInfo(Type type, string parameter)
    {
        var info = Options.GetTypeInfo(type);
        if (info.Kind != JsonTypeInfoKind.Object)
            throw new ArgumentException($"{type.Name} is not a record (a class or struct with public fields)", parameter);
        return info;
    }

    static JsonRecordException Failure(Type type, string reason, string? path, Exception? inner) =>
        new($"Cannot read {type.Name} from JSON" + (string.IsNullOrEmpty(path) ? "" : $" at {path}") + $": {reason}",
            path, inner);

    // System.Text.Json appends "Path: … | LineNumber: …" to its messages; we state the path
    // ourselves, so keep its reason and, when it applies to this text, the position.
    static string Reason(JsonException e, bool withPosition = true)
    {
        string message = e.Message;
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        string reason = cut >= 0 ? message[..cut] : message;
        if (withPosition && e.LineNumber is long line && e.BytePositionInLine is long column)
            reason += $" (line {line + 1}, byte {column})";
        return reason;
    }

    // "could not be converted to P" at $ says little; name what the text holds instead.
    static string? TopLevelKind(string text)
    {
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c)) continue;
            return c switch
            {
                '[' => "an array",
                '"' => "a string",
                '-' or (>= '0' and <= '9') => "a number",
                't' or 'f' => "a boolean",
                _ => null,
            };
        }
        return null;
    }

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };

    // ---- record rules, applied once per type as System.Text.Json builds its contract ----

    static void ApplyRecordRules(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;

        var order = FieldOrder(info.Type);
        var fields = new List<(int Rank, JsonPropertyInfo Property)>();
        foreach (var property in info.Properties)
        {
            if (property.AttributeProvider is FieldInfo field && order.TryGetValue(field, out int rank))
                fields.Add((rank, property));
        }
        fields.Sort((a, b) => a.Rank.CompareTo(b.Rank));
        info.Properties.Clear();
        foreach (var (_, property) in fields)
        {
            NeverNull(property);
            info.Properties.Add(property);
        }

        // Records with a private parameterless constructor are still readable.
        if (info.CreateObject is null && !info.Type.IsAbstract && !info.Type.IsValueType &&
            info.Type.GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            Type t = info.Type;
            info.CreateObject = () => Activator.CreateInstance(t, nonPublic: true)!;
        }
    }

    /// <summary>Rank of each serialised field: base-class fields first, each class in source order.</summary>
    static Dictionary<FieldInfo, int> FieldOrder(Type type)
    {
        var chain = new Stack<Type>();
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Push(t);
        // The contract's FieldInfo may come from another reflected type than ours: match by token.
        var order = new Dictionary<FieldInfo, int>(FieldIdentity.Instance);
        int rank = 0;
        foreach (var t in chain)
        {
            // Metadata tokens follow declaration order; GetFields itself promises no order.
            var declared = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            Array.Sort(declared, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) continue;
                order[f] = rank++;
            }
        }
        return order;
    }

    sealed class FieldIdentity : IEqualityComparer<FieldInfo>
    {
        public static readonly FieldIdentity Instance = new();
        public bool Equals(FieldInfo? a, FieldInfo? b) =>
            a is not null && b is not null && a.MetadataToken == b.MetadataToken && a.Module == b.Module;
        public int GetHashCode(FieldInfo f) => HashCode.Combine(f.MetadataToken, f.Module);
    }

    /// <summary>Null lists, arrays and records read and write as their empty or default form.</summary>
    static void NeverNull(JsonPropertyInfo property)
    {
        Type type = property.PropertyType;
        if (type.IsValueType || type == typeof(string)) return; // strings: NeverNullStringConverter
        // A record that contains itself would otherwise be written as defaults without end.
        if (!IsCollection(type) && ContainsItself(type)) return;
        Func<object>? empty = EmptyFactory(type);
        if (empty is null) return;
        Func<object, object?>? elementFix = ElementFix(type);

        if (property.Get is { } get)
        {
            property.Get = elementFix is null
                ? o => get(o) ?? empty()
                : o => get(o) is { } v ? elementFix(v) : empty();
        }
        if (property.Set is { } set)
        {
            property.Set = elementFix is null
                ? (o, v) => set(o, v ?? empty())
                : (o, v) => set(o, v is null ? empty() : elementFix(v));
        }
    }

    static bool ContainsItself(Type start, bool throughCollections = false)
    {
        var seen = new HashSet<Type>();
        var pending = new Stack<Type>();
        pending.Push(start);
        while (pending.Count > 0)
        {
            Type t = pending.Pop();
            if (throughCollections)
            {
                if (t.IsArray) t = t.GetElementType()!;
                else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) t = t.GetGenericArguments()[0];
            }
            // A collection's default is empty, so only nested records recurse, unless a
            // collection's nulls are being filled in.
            if (t.IsPrimitive || t.IsEnum || t == typeof(string) || IsCollection(t) || !seen.Add(t)) continue;
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (f.FieldType == start || throughCollections && ElementType(f.FieldType) == start) return true;
                pending.Push(f.FieldType);
            }
        }
        return false;
    }

    static Type? ElementType(Type collection) =>
        collection.IsArray ? collection.GetElementType()
        : collection.IsGenericType && collection.GetGenericTypeDefinition() == typeof(List<>) ? collection.GetGenericArguments()[0]
        : null;

    static bool IsCollection(Type t) => t.IsArray || typeof(IEnumerable).IsAssignableFrom(t);

    static Func<object>? EmptyFactory(Type type)
    {
        if (type.IsArray)
        {
            Array none = Array.CreateInstance(type.GetElementType()!, 0);
            return () => none;
        }
        if (type.IsAbstract || type.IsInterface) return null;
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            return () => RuntimeHelpers.GetUninitializedObject(type);
        return () => Activator.CreateInstance(type, nonPublic: true)!;
    }

    /// <summary>
    /// For a list or array of records: a copy with null elements replaced by defaults, made only
    /// when there is a null to replace.
    /// </summary>
    static Func<object, object?>? ElementFix(Type collection)
    {
        Type? element = ElementType(collection);
        if (element is null || element.IsValueType || element == typeof(string)) return null;
        if (ContainsItself(element, throughCollections: true)) return null;
        Func<object>? makeElement = EmptyFactory(element);
        if (makeElement is null) return null;
        return value =>
        {
            var list = (IList)value;
            bool anyNull = false;
            foreach (object? item in list) { if (item is null) { anyNull = true; break; } }
            if (!anyNull) return value;
            var copy = Array.CreateInstance(element, list.Count);
            for (int i = 0; i < list.Count; i++) copy.SetValue(list[i] ?? makeElement(), i);
            return collection.IsArray ? copy : Activator.CreateInstance(collection, copy);
        };
    }

    sealed class NeverNullStringConverter : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.Null => "",
                JsonTokenType.String => reader.GetString()!,
                _ => throw new JsonException($"expected a string, found {reader.TokenType}"),
            };

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value ?? "");
    }
}
