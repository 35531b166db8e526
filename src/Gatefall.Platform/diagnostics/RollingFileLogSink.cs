using System.Globalization;
using System.Text;

namespace Gatefall.Platform;

/// <summary>
/// Appends log lines to a file and rolls it when it passes <see cref="MaxBytes"/>: "gatefall.log" becomes
/// "gatefall.1.log", the older ones shift up, and only <see cref="KeepFiles"/> files are kept in all.
/// </summary>
/// <remarks>
/// Thread-safe (one lock). Never throws: a file that cannot be written is reported once on standard
/// error, and later writes try again (the disk may come back). Each line is flushed at once so a crash
/// keeps everything written before it.
/// </remarks>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeepFiles = 3;

    private readonly object _gate = new();
    private FileStream? _stream;
    private bool _reportedFailure;

    public RollingFileLogSink(string path, long maxBytes = DefaultMaxBytes, int keepFiles = DefaultKeepFiles)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(keepFiles, 1);
        FilePath = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        KeepFiles = keepFiles;
    }

    /// <summary>The sink for a data folder: "logs/gatefall.log" inside it.</summary>
    public static RollingFileLogSink InDataFolder(string dataFolder) =>
        new(Path.Combine(dataFolder, "logs", "gatefall.log"));

    public string FilePath { get; }
    public long MaxBytes { get; }
    public int KeepFiles { get; }

    /// <summary>The name of the n-th older file (1 is the most recent roll).</summary>
    public string RolledPath(int n)
    {
        var dir = Path.GetDirectoryName(FilePath) ?? "";
        return Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(FilePath)}.{n}{Path.GetExtension(FilePath)}");
    }

    public void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{level}] {message}\n";
        var bytes = Encoding.UTF8.GetBytes(line);
        lock (_gate)
        {
            try
            {
                var s = _stream ??= OpenStream();
                // Roll before the write that would pass the limit; a single oversized line still goes into a fresh file.
                if (s.Length > 0 && s.Length + bytes.Length > MaxBytes)
                {
                    Roll();
                    s = _stream = OpenStream();
                }
                s.Write(bytes);
                s.Flush();
                _reportedFailure = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                // On a full disk closing the stream fails too (it flushes what it holds); the line is lost either way.
                try { _stream?.Dispose(); }
                catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
                _stream = null;
                if (!_reportedFailure)
                {
                    _reportedFailure = true;
                    try { Console.Error.WriteLine(Redaction.Apply($"[Warning] log file {FilePath} cannot be written: {e.Message}")); }
                    catch (IOException) { }
                }
            }
        }
    }

    private FileStream OpenStream()
    {
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Shared so a second game process, or someone tailing the file, does not make this one fail.
        return new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    private void Roll()
    {
        _stream?.Dispose();
        _stream = null;
        int older = KeepFiles - 1;
        if (older == 0)
        {
            File.Delete(FilePath);
            return;
        }
        if (File.Exists(RolledPath(older))) File.Delete(RolledPath(older));
        for (int n = older - 1; n >= 1; n--)
            if (File.Exists(RolledPath(n))) File.Move(RolledPath(n), RolledPath(n + 1));
        File.Move(FilePath, RolledPath(1));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }
}
