namespace Korvane.Utilities;

public sealed partial class MainDispatcher
{
    /// <summary>One queued action and how many frames it waits once the dispatcher takes it out of the queue.</summary>
    public readonly struct DispatcherAction(Action? action, int waitForFrameCount, bool executeOnDestroy)
    {
        public readonly Action? action = action;

        /// <summary>Run this action when the dispatcher is destroyed at quit, even if its frames have not passed.</summary>
        public readonly bool executeOnDestroy = executeOnDestroy;

        public readonly int waitForFrameCount = waitForFrameCount;
    }
}
