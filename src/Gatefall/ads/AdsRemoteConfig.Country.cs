using Gatefall.Platform;
using Gatefall.Platform.Bridge;
using Gatefall.Platform.Device;
using Gatefall.Platform.Storage;

namespace Gatefall.Advertising;

public static partial class AdsRemoteConfig
{
    /// <summary>The preference key a tester sets to play under another country's rules (<c>gatefall prefs set AdCountry de</c>).</summary>
    public const string CountrySettingKey = "AdCountry";

    /// <summary>The code given with <c>--country</c>; it wins over the setting and the device's own region. Null: none given.</summary>
    public static string? CountryOption { get => S.CountryOption; set => S.CountryOption = value; }

    /// <summary>The device country: the <c>--country</c> option, else the <see cref="CountrySettingKey"/> setting, else the
    /// platform's answer (Android's default locale, none on iOS, the runtime's region elsewhere). A missing or blank
    /// code is "unknown". Callers lower-case it.</summary>
    public static string GetISOCode()
    {
        string? code = CountryOption;
        if (string.IsNullOrWhiteSpace(code)) code = Preferences.GetString(CountrySettingKey, "");
        if (string.IsNullOrWhiteSpace(code))
        {
            if (DeviceServices.IsAndroid) code = GetISOCodeOnAndroid();
            else if (DeviceServices.IsIPhone) code = GetISOCodeOnIOS();
            else code = DeviceServices.RegionCode;
        }
        return string.IsNullOrWhiteSpace(code) ? "unknown" : code.Trim();
    }

    /// <summary>The country of Java's default locale; null (with a debug-log line) when the class or the locale is missing.</summary>
    public static string? GetISOCodeOnAndroid()
    {
        try
        {
            using var cls = AndroidJavaClass.TryOpen("java.util.Locale");
            if (cls is null)
            {
                Log.Info("cls null");
                return null;
            }
            using var locale = cls.CallStatic<AndroidJavaObject>("getDefault");
            if (locale is null)
            {
                Log.Info("locale null");
                return null;
            }
            var country = locale.Call<string>("getCountry");
            var language = locale.Call<string>("getLanguage");
            Log.Info("Android lang: " + language + "_" + country);
            return country;
        }
        catch (AndroidJavaException e)
        {
            Log.Warning("The locale could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>No code is taken on iOS.</summary>
    public static string? GetISOCodeOnIOS() => null;

    private static string CountryLower()
    {
        var country = GetISOCode().ToLowerInvariant();
        Framework.Logger.Log("country: " + country);
        return country;
    }
}
