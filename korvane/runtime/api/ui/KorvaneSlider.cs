/*
 * Passes reads and writes of value and range straight to the slider through Wrapped, while
 * listener calls go through Present and do nothing when it is null. Script functions become
 * delegates in one shared converter.
 */
using Engine.Lua;
using Engine.UI;

namespace Korvane.API;

/// <summary>A slider inside the interactable: its value within its range, and listeners of its changes.</summary>
public sealed class KorvaneSlider : ComponentWrapper<Slider>
{
    public KorvaneSlider(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public float GetValue() => Wrapped.value;

    public void SetValue(float value, bool withoutNotify)
    {
        if (withoutNotify) Wrapped.SetValueWithoutNotify(value);
        else Wrapped.value = value;
    }

    public void SetMaxValue(float value) => Wrapped.maxValue = value;

    public float GetMaxValue() => Wrapped.maxValue;

    public void SetMinValue(float value) => Wrapped.minValue = value;

    public float GetMinValue() => Wrapped.minValue;

    /// <summary>
    /// When Present is null the argument is never evaluated, so even a null function passes
    /// silently; otherwise it throws.
    /// </summary>
    public void AddListener(LuaFunction call) => Present?.onValueChanged.AddListener(Listener(call));

    /// <summary>
    /// Converts the function again, so removal relies on AsDelegate giving a delegate equal to the
    /// added one.
    /// </summary>
    public void RemoveListener(LuaFunction call) => Present?.onValueChanged.RemoveListener(Listener(call));

    public void RemoveAllListeners() => Present?.onValueChanged.RemoveAllListeners();

    internal override void Dispose()
    {
        Present?.onValueChanged.RemoveAllListeners();
        base.Dispose();
    }

    static Action<float> Listener(LuaFunction call) => (call ?? throw new ArgumentNullException(nameof(call))).AsDelegate<Action<float>>();
}
