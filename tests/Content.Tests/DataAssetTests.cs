/*
 * Checks the listed data assets in two ways: by loading each through Resources as its record type,
 * and by walking its raw JSON beside the type's public fields. The second look finds keys that
 * match no field. A third test compares the list with the JSON files on disk, so a file left out
 * of the list cannot escape the other two.
 */
using System.Reflection;
using System.Text.Json;
using Ironyard.Content;

namespace Ironyard.Content.Tests;

/// <summary>Every authored data asset loads as its record type, with no key the record does not know.</summary>
public class DataAssetTests : IDisposable
{
    readonly EngineHarness _h = new();
    public void Dispose() => _h.Dispose();

    public static IEnumerable<object[]> Assets() => ContentPaths.DataAssets.Select(a => new object[] { a.Path, a.Type });

    [Theory]
    [MemberData(nameof(Assets))]
    public void Asset_loads_as_its_record(string path, Type type)
    {
        // The record type is known only at run time, so the one-type-parameter overload taking a
        // string is picked by reflection and closed over that type.
        var load = typeof(Resources).GetMethod(nameof(Resources.Load), 1, new[] { typeof(string) })!.MakeGenericMethod(type);
        Assert.NotNull(load.Invoke(null, new object[] { path }));
        Assert.False(_h.Logged("[Error]"), string.Join("\n", _h.Log));
    }

    [Theory]
    [MemberData(nameof(Assets))]
    public void Asset_has_no_unknown_or_misspelt_keys(string path, Type type)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Data", path + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var unknown = new List<string>();
        Check(doc.RootElement, type, "$", unknown);
        Assert.True(unknown.Count == 0, "unknown keys: " + string.Join(", ", unknown));
    }

    [Fact]
    public void Every_data_file_is_listed()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "Data");
        // Paths are made relative with forward slashes and lose the five characters of ".json", so
        // "a\b.json" compares as "a/b".
        var files = Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/')[..^5]).Order();
        Assert.Equal(files, ContentPaths.DataAssets.Select(a => a.Path).Order());
    }

    /// <summary>
    /// Walks the JSON and the type together, adding the path of an unmatched key to the shared
    /// list, such as "$.items[2].nam". Matching is by exact, case-sensitive field name.
    /// </summary>
    static void Check(JsonElement e, Type type, string where, List<string> unknown)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            var element = type.IsArray ? type.GetElementType()! : type.IsGenericType ? type.GetGenericArguments()[0] : typeof(object);
            int i = 0;
            foreach (var item in e.EnumerateArray()) Check(item, element, $"{where}[{i++}]", unknown);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object || type == typeof(string) || type.IsPrimitive || type.IsEnum) return;
        foreach (var prop in e.EnumerateObject())
        {
            var field = type.GetField(prop.Name, BindingFlags.Public | BindingFlags.Instance);
            // An unknown key has no field type to descend with, so its contents are skipped and
            // the siblings still get checked.
            if (field is null) { unknown.Add($"{where}.{prop.Name}"); continue; }
            Check(prop.Value, field.FieldType, $"{where}.{prop.Name}", unknown);
        }
    }
}
