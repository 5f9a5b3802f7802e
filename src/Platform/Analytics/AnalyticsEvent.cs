namespace Lanecraft.Platform.Analytics;

/// <summary>One analytics line: its time, its kind ("session_start" or "design"), the design event id and an optional value.</summary>
public readonly record struct AnalyticsEvent(DateTimeOffset Time, string Kind, string? EventId, double? Value);
