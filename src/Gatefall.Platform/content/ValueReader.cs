using System.Text.Json;

namespace Gatefall.Platform.Content;

/// <summary>Turns one JSON value of a template into a value of one CLR type; throws <see cref="ValueProblem"/>.</summary>
internal delegate object? ValueReader(JsonElement value, BindContext context);
