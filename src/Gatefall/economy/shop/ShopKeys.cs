namespace Gatefall.Economy;

/// <summary>The store keys of the coin shop's purchase counters.</summary>
public static class ShopKeys
{
    public const string Page1BuyCount = "Page1BuyCount";
    public const string Page2BuyCount = "Page2BuyCount";
}
