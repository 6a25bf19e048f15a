using Engine;

namespace LuaBench;

/// <summary>What the scripts call: a method taking three numbers and a vector property.</summary>
public sealed class BenchObject
{
    public Vector3 position { get; set; }

    public void SetPosition(float x, float y, float z) => position = new Vector3(x, y, z);
}
