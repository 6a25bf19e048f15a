namespace Engine.Net;

/// <summary>
/// Makes and removes the local copies of objects made from one template, instead of the plain copy
/// of the registered template. <see cref="Instantiate"/> may return null: the spawn is then dropped
/// with a logged error.
/// </summary>
public interface IInstanceHandler
{
    NetObject? Instantiate(ulong ownerClientId, Vector3 position, Quaternion rotation);

    void Destroy(NetObject networkObject);
}
