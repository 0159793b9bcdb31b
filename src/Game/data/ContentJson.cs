using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillbrook.Data;

/// The content tables' readers, made when the game is built: reading them by reflection emitted
/// code at start and left it compiled in memory for the rest of the run.
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = false,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(ColorDataJson))]
[JsonSerializable(typeof(SkinDataJson))]
[JsonSerializable(typeof(ShootLevelJson))]
[JsonSerializable(typeof(LocalizationDataJson))]
internal sealed partial class ContentJson : JsonSerializerContext;
