namespace Engine.Net;

/// <summary>Who may read a replicated value; the numbers are the ones content and the wire use.</summary>
public enum NetReadPermission : byte
{
    Everyone = 0,
    /// <summary>The owner and the server only: nobody else is ever sent the value.</summary>
    Owner = 1,
}

/// <summary>Who may write a replicated value; the numbers are the ones content and the wire use.</summary>
public enum NetWritePermission : byte
{
    Server = 0,
    /// <summary>The owner only, the server included when it owns the object.</summary>
    Owner = 1,
}
