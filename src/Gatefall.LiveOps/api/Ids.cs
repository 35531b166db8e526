namespace Gatefall.LiveOps.Api;

/// <summary>The shapes of the ids in player routes: an app id of 1 to 64 of [a-z0-9_-], an installation id of 32
/// lower-case hex digits (the game makes it once and keeps it in its data folder).</summary>
public static class Ids
{
    public static bool IsApp(string? app) =>
        app is { Length: >= 1 and <= 64 } && app.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_' or '-');

    public static bool IsInstall(string? install) =>
        install is { Length: 32 } && install.All(c => c is (>= 'a' and <= 'f') or (>= '0' and <= '9'));

    /// <summary>Null when both ids are well formed, else the 400 answer naming the first bad one.</summary>
    public static IResult? Check(string app, string? install = null)
    {
        if (!IsApp(app)) return ApiError.BadRequest("bad_app", "the app id must be 1 to 64 of a-z, 0-9, '_' and '-'");
        if (install is not null && !IsInstall(install)) return ApiError.BadRequest("bad_install", "the installation id must be 32 lower-case hex digits");
        return null;
    }
}
