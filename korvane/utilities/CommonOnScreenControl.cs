using Engine;

namespace Korvane.Utilities;

/// <summary>A marker for on-screen controls; it has no state and no behaviour of its own.</summary>
public sealed class CommonOnScreenControl : Behaviour;
