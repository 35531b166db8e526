namespace Gatefall.Framework;

/// <summary>The payload of a purchase: the product identifier.</summary>
public class RechargeEventData : EventData
{
    public string identifier = "";
}
