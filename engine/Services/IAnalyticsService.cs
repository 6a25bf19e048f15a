namespace Engine.Services;

/// <summary>The analytics service: it takes events only once it has been initialised.</summary>
public interface IAnalyticsService
{
    bool IsInitialized { get; }

    void Initialize();

    void Send(AnalyticsEvent analyticsEvent);
}
