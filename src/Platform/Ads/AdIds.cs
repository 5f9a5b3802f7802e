using System.Text.RegularExpressions;

namespace Lanecraft.Platform.Ads;

/// <summary>
/// The ad network account's id format: an application id "ca-app-pub-PUBLISHER~NUMBER" and ad unit ids
/// "ca-app-pub-PUBLISHER/NUMBER" (16 and 10 digits), where the units of an app share its publisher part.
/// </summary>
public static partial class AdIds
{
    public static bool IsAppId(string? id) => id is not null && AppId().IsMatch(id);

    public static bool IsUnitId(string? id) => id is not null && UnitId().IsMatch(id);

    /// <summary>The publisher part of an application or unit id ("ca-app-pub-" and its 16 digits), or null.</summary>
    public static string? Publisher(string? id) => IsAppId(id) || IsUnitId(id) ? id![..27] : null;

    [GeneratedRegex(@"^ca-app-pub-\d{16}~\d{10}$")]
    private static partial Regex AppId();

    [GeneratedRegex(@"^ca-app-pub-\d{16}/\d{10}$")]
    private static partial Regex UnitId();
}
