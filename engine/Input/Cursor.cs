namespace Engine;

/// <summary>What the window does with the pointer: leaves it free, locks it at its centre (hidden), or keeps it inside.</summary>
public enum CursorLockMode { None, Locked, Confined }

/// <summary>The pointer's lock state, which the window host applies before each frame.</summary>
public static class Cursor
{
    static Cursor() => ProcessState.Register(typeof(Cursor), () => lockState = CursorLockMode.None);

    public static CursorLockMode lockState { get; set; }
}
