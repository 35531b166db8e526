using Gatefall.LiveOps.Storage;

namespace Gatefall.Tests.Support;

/// <summary>One throwaway cluster for the whole test run (each test makes its own database in it); stopped when the
/// test process exits.</summary>
public static class SharedPostgres
{
    private static readonly Lazy<TemporaryPostgres> Lazy = new(() =>
    {
        var cluster = TemporaryPostgres.Start();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Dispose();
        return cluster;
    });

    public static TemporaryPostgres Cluster => Lazy.Value;
}
