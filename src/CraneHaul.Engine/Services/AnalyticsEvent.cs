using System.Text.Json.Serialization;

namespace CraneHaul.Engine.Services;

/// <summary>One line of analytics.jsonl.</summary>
public sealed record AnalyticsEvent(
    [property: JsonPropertyName("time")] string Time,
    [property: JsonPropertyName("status")] int Status,
    [property: JsonPropertyName("name")] string Name);
