/*
 * Appends reports stamped with the current UTC time and lists them in id order, storing each
 * interactable id as a long and converting it back with a range check.
 */
using System.Globalization;

namespace Korvane.DevServer.Data;

/// <summary>Reports of interactables by users, kept for a person to read.</summary>
public sealed class ReportStore
{
    readonly BackendDatabase database;

    internal ReportStore(BackendDatabase database) => this.database = database;

    /// <summary>
    /// The table has no foreign keys, so ids of unknown users or interactables are accepted, and a
    /// report outlives its reporter's account.
    /// </summary>
    public void Add(int reporterId, uint interactableId, string description) =>
        database.Execute("INSERT INTO reports (reporter_id, interactable_id, description, created_at) VALUES ($reporter, $interactable, $description, $created)",
            ("$reporter", reporterId), ("$interactable", (long)interactableId), ("$description", description), ("$created", Timestamp.Now()));

    public List<ReportRow> All() => database.ReadAll(
        "SELECT id, reporter_id, interactable_id, description, created_at FROM reports ORDER BY id",
        row => new ReportRow(row.GetInt32(0), row.GetInt32(1), Convert.ToUInt32(row.GetInt64(2), CultureInfo.InvariantCulture), row.GetString(3), row.GetString(4)));
}
