using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Quillbrook.Engine;

namespace Quillbrook.Data;

/// Reads a table of the folder "Json" of the content registry into its container.
public static class ReadJson
{
    // public fields, names in exact case, enums as numbers, unknown members ignored (the same
    // settings as ContentJson's, for a table it does not know)
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// A freshly parsed table, or null when the registry has no text asset "Json/" + name.
    /// Text that is not a table of that shape is a content error naming the file.
    public static T? GetT<T>(string name) where T : class
    {
        var loader = ResourcesLoader.instance;
        var asset = loader?.Load<TextAsset>("Json/" + name);
        if (asset == null) return null;
        return Parse<T>(asset.Text, "Json/" + name + ".json");
    }

    /// Parses a table's text; the file name only goes into the error.
    public static T Parse<T>(string text, string file) where T : class
    {
        try
        {
            var table = ContentJson.Default.GetTypeInfo(typeof(T)) is JsonTypeInfo<T> known
                ? JsonSerializer.Deserialize(text, known)
                : JsonSerializer.Deserialize<T>(text, Options);
            return table ?? throw new ContentException($"{file}: the table is empty (null)");
        }
        catch (JsonException e)
        {
            var where = e.LineNumber.HasValue ? $" at line {e.LineNumber + 1}" : "";
            throw new ContentException($"{file}: not a valid table{where}: {e.Message}", e);
        }
    }

    /// Like GetT, but a missing table is a content error too.
    public static T Require<T>(string name) where T : class =>
        GetT<T>(name) ?? throw new ContentException($"Json/{name}.json: the table is missing from the content");
}
