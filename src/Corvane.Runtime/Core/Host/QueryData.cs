using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvane.Runtime.Core.Host;

/// <summary>
/// The reply of the hot-fix query, read by member name: other keys are ignored, a missing text reads as empty and a
/// missing switch as false.
/// </summary>
[Script("Corvane")]
public sealed class QueryData
{
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    [JsonInclude] public ParamList? param_list;

    /// <summary>Reads a reply; throws <see cref="JsonException"/> for text that is no JSON object of this shape.</summary>
    [Script]
    public static QueryData DecodeJson(string json) =>
        JsonSerializer.Deserialize<QueryData>(json, options) ?? throw new JsonException("The reply is null.");

    /// <summary>True unless the reply switches the fix on and gives its first address.</summary>
    [Script]
    public static bool IsEmpty(QueryData? data) =>
        data?.param_list is not { switch_list.open_fix: true } list || string.IsNullOrEmpty(list.update_url);

    public sealed class ParamList
    {
        [JsonInclude] public string? update_url;
        [JsonInclude] public string? update_url2;
        [JsonInclude] public SwitchList? switch_list;
    }

    public sealed class SwitchList
    {
        [JsonInclude] public bool open_fix;
    }
}
