using System.Text.RegularExpressions;

namespace Lanecraft.Platform.Ads;

/// <summary>
/// The ad network account's id format: an application id "ca-app-pub-PUBLISHER~NUMBER" and ad unit ids
/// "ca-app-pub-PUBLISHER/NUMBER" (16 and 10 digits), where the units of an app share its publisher part. Test
/// devices are named by 12 upper-case letters and digits or by 40 lower-case hexadecimal digits.
/// </summary>
public static partial class AdIds
{
    public static bool IsAppId(string? id) => id is not null && AppId().IsMatch(id);

    public static bool IsUnitId(string? id) => id is not null && UnitId().IsMatch(id);

    public static bool IsTestDevice(string? id) => id is not null && TestDevice().IsMatch(id);

    /// <summary>The publisher part of an application or unit id ("ca-app-pub-" and its 16 digits), or null.</summary>
    public static string? Publisher(string? id) => IsAppId(id) || IsUnitId(id) ? id![..27] : null;

    [GeneratedRegex(@"^ca-app-pub-\d{16}~\d{10}$")]
    private static partial Regex AppId();

    [GeneratedRegex(@"^ca-app-pub-\d{16}/\d{10}$")]
    private static partial Regex UnitId();

    [GeneratedRegex(@"^([A-Z0-9]{12}|[0-9a-f]{40})$")]
    private static partial Regex TestDevice();
}
