namespace Korvane.DevServer;

/// <summary>How to start a <see cref="DevServer"/>.</summary>
public sealed record DevServerOptions
{
    /// <summary>The TCP port on 127.0.0.1; 0 takes any free one.</summary>
    public int Port { get; init; }

    /// <summary>The bundler's output folder (the one holding "bundles"); none serves no content and seeds no posts.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The SQLite file that keeps the backend's state between runs; none keeps it in memory for this run only.</summary>
    public string? DatabasePath { get; init; }

    /// <summary>
    /// The game server's program (GameServer.dll) that a connection request starts for an interactable without
    /// a registered server; by default the one the build puts beside this program.
    /// </summary>
    public string? GameServerProgram { get; init; } = Sessions.GameServerProcesses.BesideThisProgram();

    /// <summary>Where the server reports what it did; none keeps it quiet.</summary>
    public Action<string>? Log { get; init; }
}
