/*
 * Hands out an object's two camera wrappers through GetComponent, each with its own key and
 * factory; either may be null.
 */
namespace Korvane.API;

// The camera wrappers of an object.
public sealed partial class KorvaneObject
{
    public KorvaneCamera? Camera => GetComponent(Component.Camera, static owner => new KorvaneCamera(owner));

    public KorvaneVirtualCamera? VCam => GetComponent(Component.VirtualCamera, static owner => new KorvaneVirtualCamera(owner));
}
