using System.Text.Json.Serialization;

namespace Gearpath.Platform.Storage;

/// <summary>Generated reader for the preferences file, so loading at start needs no reflection.</summary>
[JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class PrefsJsonContext : JsonSerializerContext;
