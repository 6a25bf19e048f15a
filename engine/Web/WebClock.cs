namespace Engine.Web;

/// <summary>
/// The clock that web time-outs run on: the system's, unless a test puts in one that it steps itself,
/// so that a time-out is reached without waiting it out. Read when a request is sent.
/// </summary>
public static class WebClock
{
    static TimeProvider current = TimeProvider.System;

    static WebClock() => ProcessState.Register(typeof(WebClock), () => current = TimeProvider.System);

    public static TimeProvider Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
