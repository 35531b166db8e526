namespace Gatefall.Platform.Content;

/// <summary>A value in a template that cannot be bound. <see cref="Where"/> grows as the problem
/// travels out of nested values ("[2].colour"); the template reader adds file, object and field.</summary>
internal sealed class ValueProblem(string message, string where = "") : Exception(message)
{
    public string Where { get; } = where;

    /// <summary>The same problem seen from the enclosing value: <paramref name="step"/> is "[i]" or ".member".</summary>
    public ValueProblem Under(string step) => new(Message, step + Where);
}
