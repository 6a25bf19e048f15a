namespace Engine.Services;

public enum ProgressionStatus { Start, Complete }

public enum ResourceFlow { Source, Sink }

public enum AdAction { Clicked, Show, FailedShow, RewardReceived }

public enum AdType { RewardedVideo }

public enum AdError { InvalidRequest, NoFill, Offline, UnableToPrecache, InternalError, Unknown }

/// <summary>One event as the analytics service takes it.</summary>
public abstract record AnalyticsEvent;

/// <summary>A named occurrence with a number.</summary>
public sealed record DesignEvent(string Name, float Value) : AnalyticsEvent;

public sealed record ProgressionEvent(ProgressionStatus Status, string Name) : AnalyticsEvent;

/// <summary>A movement of an in-app currency: gained from a source or spent on a sink.</summary>
public sealed record ResourceEvent(ResourceFlow Flow, string Currency, float Amount, string ItemType, string ItemId) : AnalyticsEvent;

public sealed record AdEvent(AdAction Action, AdType AdType, string Network, string Placement, AdError? Error = null) : AnalyticsEvent;
