namespace Gatefall.LiveOps.Documents;

/// <summary>Why a document was refused; the name is what the admin command and API report.</summary>
public enum DocumentError
{
    /// <summary>The key is empty or has characters other than letters, digits, '_', '-' and '.'.</summary>
    BadKey,
    /// <summary>An order or rule document that does not parse as JSON.</summary>
    NotJson,
    /// <summary>An order or rule document whose top level is not a JSON object.</summary>
    NotAnObject,
    /// <summary>A member of an order document whose value is not a text.</summary>
    OrderNotText,
    /// <summary>A member of the rule document whose value is not an array.</summary>
    RuleNotArray,
    /// <summary>An element of a rule's array that is not a lower-case country code text (or "default").</summary>
    BadCountryCode,
    /// <summary>A member name of the rule document that is neither "start|interval" (two whole numbers) nor "local".</summary>
    MalformedRule,
}
