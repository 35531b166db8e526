namespace Gatefall.Platform.Analytics;

/// <summary>
/// Start and end of analytics for one run: the host installs the remote-configuration source and an
/// <see cref="AnalyticsSdk"/> that writes the journal of the data folder, and shuts it down at quit.
/// </summary>
/// <remarks>Main thread only. The game itself never calls this; it talks to <see cref="AnalyticsSdk.Shared"/>.
/// Everything installed belongs to the current runtime; with none current it is an <see cref="InvalidOperationException"/>.</remarks>
public static class AnalyticsSetup
{
    private sealed class State
    {
        public AnalyticsJournal? Journal;
    }

    private static State S => Runtime.CurrentState<State>("Analytics set-up");

    /// <summary>The environment variable naming the remote-configuration file when no option does.</summary>
    public const string RemoteConfigVariable = "GATEFALL_REMOTE_CONFIG";

    /// <summary>The journal of the running game; null before <see cref="Install"/> or when it could not be opened.</summary>
    public static AnalyticsJournal? Journal
    {
        get => S.Journal;
        private set => S.Journal = value;
    }

    /// <summary>The remote-configuration file to use: the option's value, else the environment variable, else none.</summary>
    public static string? ResolveRemoteConfigFile(string? option)
    {
        if (!string.IsNullOrWhiteSpace(option)) return option;
        var env = Environment.GetEnvironmentVariable(RemoteConfigVariable);
        return string.IsNullOrWhiteSpace(env) ? null : env;
    }

    /// <summary>
    /// Sets <see cref="RemoteConfigSource.Current"/> (loaded from <paramref name="remoteConfigFile"/>, or not
    /// ready when it is null) and <see cref="AnalyticsSdk.Shared"/> (writing the journal in
    /// <paramref name="dataFolder"/>; a journal that cannot be opened is reported once and events are dropped).
    /// The journal's writer reports on the main thread of the current runtime.
    /// </summary>
    public static AnalyticsSdk Install(string dataFolder, string? remoteConfigFile, AnalyticsJournalOptions? options = null)
    {
        Shutdown();
        Storage.StorageStartup.HideSecrets(dataFolder);
        RemoteConfigSource.Current = remoteConfigFile is null ? new RemoteConfigSource() : RemoteConfigSource.FromFile(remoteConfigFile);
        Journal = AnalyticsJournal.TryOpen(dataFolder, options, Runtime.RequireCurrent().MainThread);
        AnalyticsSdk.Shared = new AnalyticsSdk(Journal is null ? NullAnalyticsSink.Instance : Journal, RemoteConfigSource.Current);
        return AnalyticsSdk.Shared;
    }

    /// <summary>Commits what is queued and closes the journal (at quit).</summary>
    public static void Shutdown()
    {
        AnalyticsSdk.Shared.Flush();
        Journal?.Dispose();
        Journal = null;
        AnalyticsSdk.Shared = new AnalyticsSdk(NullAnalyticsSink.Instance, RemoteConfigSource.Current);
    }
}
