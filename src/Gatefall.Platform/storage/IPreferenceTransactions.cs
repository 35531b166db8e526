namespace Gatefall.Platform.Storage;

/// <summary>
/// A preference store that can make several writes durable together: either all of them survive the process
/// being killed or none does (a price and what it bought).
/// </summary>
/// <remarks>Main thread only. Reads inside the writes see the writes made before them.</remarks>
public interface IPreferenceTransactions
{
    /// <summary>Runs <paramref name="writes"/> (calls on this store) and commits them as one. An exception from
    /// <paramref name="writes"/> rolls every one of them back and is rethrown. Nested calls join the outer one.</summary>
    void RunInTransaction(Action writes);
}
