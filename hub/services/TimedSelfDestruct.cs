using Engine;

namespace KorvaneHub.Utility;

/// <summary>Destroys its object once <see cref="LifeTime"/> seconds of game time have passed since it was created.</summary>
public sealed class TimedSelfDestruct : Behaviour
{
    public float LifeTime = 1f;

    float m_SpawnTime;

    protected override void Awake() => m_SpawnTime = Time.time;

    protected override void Update()
    {
        if (Time.time > m_SpawnTime + LifeTime) Destroy(gameObject);
    }
}
