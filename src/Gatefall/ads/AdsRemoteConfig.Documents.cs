namespace Gatefall.Advertising;

public static partial class AdsRemoteConfig
{
    /// <summary>The built-in banner order document, also handed to the service as the default of "ad_banner".</summary>
    public const string local_banner_order_str = """
        {
          "default": "a1,a2,f1,f2,u",
          "tr": "a1,a2,f1,f2,u",
          "br": "a1,a2,f1,f2,u",
          "us": "a2,a1,f1,f2,u",
          "local": ""
        }
        """;

    /// <summary>The built-in interstitial order document, the default of "ad_inter".</summary>
    public const string local_interstitial_order_str = """
        {
          "default": "a2,a1,f1,f2,u",
          "tr": "f2,f1,u,a1,a2",
          "br": "a2,a1,u,f2,f1",
          "cn": "u,f2,a1,a2,f1",
          "local": ""
        }
        """;

    /// <summary>The built-in rewarded order document, the default of "ad_config".</summary>
    public const string local_rewarded_video_order_str = """
        {
          "default": "f2,u,f1,a1,a2",
          "tr": "f2,u,f1,a1,a2,a3,f3",
          "br": "f2,u,f1,a1,a2,a3,f3",
          "cn": "u,f2,a1,a2,f1",
          "local": ""
        }
        """;

    /// <summary>The built-in interstitial rule document, the default of "ad_inter_country": level 3, 15 s, everywhere.</summary>
    public const string local_interstitial_ruler_str = """
        {
          "3|15": ["default"],
          "local": []
        }
        """;

    /// <summary>The order used when a document yields nothing.</summary>
    public const string default_config = "a1,a2,f1,f2,u";

    public const int default_interstitial_start_level = 3;
    public const int default_interstitial_start_interval = 15;
}
