using System.Globalization;

namespace Engine.Services;

/// <summary>The machine's memory, which sets how much the app keeps loaded.</summary>
public static class DeviceMemory
{
    /// <summary>
    /// The installed memory in megabytes: "MemTotal" of /proc/meminfo where there is one, else what the
    /// runtime sees as available to it (the machine's memory, or a container's limit).
    /// </summary>
    public static int TotalMegabytes => (int)Math.Min(int.MaxValue, FromProcMeminfo() ?? GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    static long? FromProcMeminfo()
    {
        const string file = "/proc/meminfo";
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var line in File.ReadLines(file))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var number = line["MemTotal:".Length..].Trim().Split(' ')[0];
                return long.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var kilobytes) ? kilobytes / 1024 : null;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
