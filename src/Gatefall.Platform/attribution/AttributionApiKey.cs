namespace Gatefall.Platform.Attribution;

/// <summary>The rule for the attribution service's API key: exactly 32 characters, each an upper-case letter A–Z or a digit.</summary>
public static class AttributionApiKey
{
    public const int Length = 32;

    public static bool IsValid(string? key) =>
        key is { Length: Length } && key.All(c => c is >= 'A' and <= 'Z' or >= '0' and <= '9');

    /// <summary>Returns <paramref name="key"/> when it keeps the rule.</summary>
    /// <exception cref="MalformedApiKeyException">It does not; the message says how, without quoting it.</exception>
    public static string Validate(string? key)
    {
        if (IsValid(key)) return key!;
        string shape = key is null ? "missing"
            : key.Length != Length ? $"{key.Length} characters long instead of {Length}"
            : "made of other characters than upper-case letters and digits";
        throw new MalformedApiKeyException($"The attribution API key is malformed: it is {shape}. It must be {Length} upper-case letters and digits.");
    }
}
