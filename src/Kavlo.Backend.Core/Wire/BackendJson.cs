using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kavlo.Backend.Wire
{
    /// <summary>One set of JSON options for every party that speaks the backend's messages.</summary>
    public static class BackendJson
    {
        public static readonly JsonSerializerOptions Options = new JsonSerializerOptions(JsonSerializerDefaults.Web)
        {
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            IncludeFields = true,
            MaxDepth = 16,
        };

        public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);
        public static T Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
    }
}
