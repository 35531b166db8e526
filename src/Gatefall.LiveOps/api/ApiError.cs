namespace Gatefall.LiveOps.Api;

/// <summary>A refused request's answer: <c>{"error": NAME, "detail": ...}</c> with the status; the name is stable, the
/// detail is for people.</summary>
public static class ApiError
{
    public static IResult Of(int status, string error, string detail) => Results.Json(new { error, detail }, statusCode: status);

    public static IResult BadRequest(string error, string detail) => Of(StatusCodes.Status400BadRequest, error, detail);
}
