using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>The arguments of the report page: the reported post and what to do once the report is sent.</summary>
public sealed class ReportPageArgs(PostInfo? postInfo, Action? onReportCompleted) : PageArgs
{
    public PostInfo? postInfo = postInfo;
    public Action? onReportCompleted = onReportCompleted;
}
