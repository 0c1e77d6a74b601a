using System.Text.Json.Serialization;

namespace CraneHaul.Engine.Services;

[JsonSerializable(typeof(AnalyticsEvent))]
internal sealed partial class AnalyticsJson : JsonSerializerContext
{
}
