namespace Gatefall.Analytics;

/// <summary>Design events: one id of colon-separated parts. <c>advertiser</c> is the name of the ad
/// network adapter that served the ad, as the network reports it.</summary>
public sealed partial class GAWrapper
{
    private static void Design(string id) => Sdk.AddDesignEvent(id);

    public static void Ad_Banner_Req_Times() => Design("banner:request");
    public static void Ad_Banner_Loaded_Times(string advertiser) => Design("banner:filling:" + advertiser);
    public static void Ad_Banner_Show_Times(string advertiser) => Design("banner:show:" + advertiser);
    public static void Ad_Banner_Click_Times(string advertiser) => Design("banner:click:" + advertiser);

    public static void Ad_Inter_Req_Times() => Design("inter:request");
    public static void Ad_Inter_Loaded_Times(string advertiser) => Design("inter:filling:" + advertiser);
    public static void Ad_Inter_Show_Times(string advertiser) => Design("inter:show:" + advertiser);
    /// <summary>The level comes before the advertiser: inter:show:7:X.</summary>
    public static void Ad_Inter_Show_Times(string advertiser, int level) => Design("inter:show:" + N(level) + ":" + advertiser);
    public static void Ad_Inter_Click_Times(string advertiser) => Design("inter:click:" + advertiser);

    public static void Ad_Reward_Req_Times() => Design("reward:request");
    public static void Ad_Reward_Loaded_Times(string advertiser) => Design("reward:filling:" + advertiser);
    public static void Ad_Reward_Show_Times(string advertiser) => Design("reward:show:" + advertiser);
    public static void Ad_Reward_Click_Times(string advertiser) => Design("reward:click:" + advertiser);

    public void DE_Enter() => Design("homepage:enter");
    public void DE_Sound() => Design("homepage:set:sound");
    public void DE_Vibrate() => Design("homepage:set:vibrate");
    public void DE_Shop() => Design("homepage:shop");
    public void DE_ShopRandom() => Design("homepage:shop:random");
    public void DE_ShopSelect(int id) => Design("homepage:shop:skin_" + N(id));
    public void DE_PushEnter() => Design("push:enter");
    /// <summary>The level comes before the deaths: repeat_12:3.</summary>
    public void HomePageGamePageLevelRepeatDead(int level, int dead) => Design("homePage:gamePage:repeat:repeat_" + N(level) + ":" + N(dead));
    /// <summary>The id really has a space after the colon.</summary>
    public void OnUserEnterMainPageClickButtonDesignEvent() => Design("homePage: enter");
}
