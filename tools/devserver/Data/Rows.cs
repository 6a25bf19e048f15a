/*
 * Immutable copies of table rows, which the stores build by column position, so later database
 * changes do not show in a record already read.
 */
namespace Korvane.DevServer.Data;

public sealed record UserRow(int Id, string ProviderId, string UserName, string FullName, string Email, string Picture, int RealUserStatus, string CreatedAt);

public sealed record PostRow(int Id, uint InteractableId, string Title, string Description, int UserId, int CategoryId, string Path, string Version, string CreatedAt);

public sealed record CategoryRow(int Id, string Name, string Icon);

public sealed record ReportRow(int Id, int ReporterId, uint InteractableId, string Description, string CreatedAt);
