/*
 * Adds the two animation wrappers to KorvaneObject, each requested through GetComponent with a
 * factory that receives its owner.
 */
namespace Korvane.API;

// The animation wrappers of an object.
public sealed partial class KorvaneObject
{
    public KorvaneAnimation? Animation => GetComponent(Component.Animation, static owner => new KorvaneAnimation(owner));

    public KorvaneAnimator? Animator => GetComponent(Component.Animator, static owner => new KorvaneAnimator(owner));
}
