using Engine.Services;

namespace KorvaneHub.Tests.Feed;

/// <summary>A network the test switches on and off.</summary>
sealed class SwitchableNetwork : IReachability
{
    public bool Up = true;

    public bool IsReachable => Up;
}
