namespace Engine.Physics;

/// <summary>How two touching colliders' friction or bounciness values become the contact's value.</summary>
public enum PhysicMaterialCombine
{
    Average = 0,
    Multiply = 1,
    Minimum = 2,
    Maximum = 3,
}

/// <summary>
/// The surface of a collider: friction and bounciness, and how each is combined with the other
/// collider's. A collider without one behaves as <see cref="Default"/>. Changes reach contacts that
/// begin afterwards.
/// </summary>
public sealed class PhysicMaterial : EngineObject
{
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    /// <summary>0 keeps no energy in a bounce, 1 keeps it all.</summary>
    public float bounciness;
    public PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;

    public PhysicMaterial() { }

    public PhysicMaterial(string name) => this.name = name;

    internal static readonly PhysicMaterial Default = new("Default");

    /// <summary>The friction of a contact between two surfaces (the solver has one coefficient and uses the sliding one).</summary>
    internal static float CombineFriction(PhysicMaterial a, PhysicMaterial b) =>
        Combine(Math.Max(0f, a.dynamicFriction), Math.Max(0f, b.dynamicFriction), Stronger(a.frictionCombine, b.frictionCombine));

    internal static float CombineBounciness(PhysicMaterial a, PhysicMaterial b) =>
        Math.Clamp(Combine(a.bounciness, b.bounciness, Stronger(a.bounceCombine, b.bounceCombine)), 0f, 1f);

    /// <summary>When the two sides ask for different rules, the later one in Average, Minimum, Multiply, Maximum wins.</summary>
    static PhysicMaterialCombine Stronger(PhysicMaterialCombine a, PhysicMaterialCombine b) => Rank(a) >= Rank(b) ? a : b;

    static int Rank(PhysicMaterialCombine mode) => mode switch
    {
        PhysicMaterialCombine.Minimum => 1,
        PhysicMaterialCombine.Multiply => 2,
        PhysicMaterialCombine.Maximum => 3,
        _ => 0,
    };

    static float Combine(float a, float b, PhysicMaterialCombine mode) => mode switch
    {
        PhysicMaterialCombine.Multiply => a * b,
        PhysicMaterialCombine.Minimum => Math.Min(a, b),
        PhysicMaterialCombine.Maximum => Math.Max(a, b),
        _ => (a + b) * 0.5f,
    };
}
