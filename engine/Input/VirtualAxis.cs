namespace Engine.Input;

/// <summary>A named axis that on-screen controls set and anything may read; see <see cref="InputSystem.RegisterVirtualAxis"/>.</summary>
public sealed class VirtualAxis(string name)
{
    public string name { get; } = name ?? throw new ArgumentNullException(nameof(name));

    public float GetValue { get; private set; }

    public void Update(float value) => GetValue = value;
}
