using System.Globalization;
using Gatefall.Framework;
using Gatefall.Platform.Storage;

namespace Gatefall.Analytics;

/// <summary>The place of local notifications: none are scheduled. It only keeps the store key of the last login
/// time, which nothing writes yet.</summary>
/// <remarks>One per run, on an object that survives scene loads; a later duplicate removes itself. Main thread only.</remarks>
public sealed class MobileNotifications : SingletonBehaviour<MobileNotifications>
{
    public const string LastLoginTimeKey = "LastLoginTime";

    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    // Kept for the notification schedule to come: the last login time, now when none is stored.
    private static DateTime LastLoginTime()
    {
        var text = Preferences.GetString(LastLoginTimeKey, DateTime.Now.ToString(TimeFormat, CultureInfo.InvariantCulture));
        return DateTime.ParseExact(text, TimeFormat, CultureInfo.InvariantCulture);
    }
}
