/*
 * Reads and switches the enabled flag of a mask, reaching the component through Wrapped.
 */
using Engine.UI;

namespace Korvane.API;

public sealed class KorvaneUIMask : ComponentWrapper<Mask>
{
    public KorvaneUIMask(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public bool IsEnabled() => Wrapped.enabled;

    public void SetEnabled(bool enabled) => Wrapped.enabled = enabled;
}
